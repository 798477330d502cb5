using System.Numerics;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// A page of text over the settings window (the privacy statement, the support facts), made from
/// a template: a title, the text, a close button, and a button to the matching outside page that
/// is shown only when the opener has an address for it (opened behind the parental gate). The
/// back key closes it.
/// </summary>
public sealed class InfoPopup : Component, IAndroidBackButtonHandler
{
    public const string RESOURCE_PATH = "InfoPopup";

    public UiText? titleText;
    public UiText? bodyText;
    public Button? linkButton;
    public Button? closeButton;
    public SceneObject? popupWindow;
    private Action? _openLink;
    private bool _open;

    public string Title => titleText?.Text ?? "";
    public string Body => bodyText?.Text ?? "";

    /// <param name="openLink">Opens the outside page; null: the page has no address and its button is hidden.</param>
    public static InfoPopup? Open(string title, string body, Action? openLink)
    {
        var world = World.Current;
        var obj = world.Instantiate(world.Resources.Load<Template>(RESOURCE_PATH));
        var popup = obj?.GetComponent<InfoPopup>();
        if (popup is null)
        {
            Log.Warning($"Quillhaven: pop-up template \"{RESOURCE_PATH}\" is missing or has no InfoPopup.");
            world.Destroy(obj);
            return null;
        }
        if (popup.titleText is not null) popup.titleText.Text = title;
        if (popup.bodyText is not null) popup.bodyText.Text = body;
        popup._openLink = openLink;
        popup._open = true;
        popup.linkButton?.Object.SetActive(openLink is not null);
        // Alone, the close button takes the middle.
        if (openLink is null && popup.closeButton?.GetComponent<UiRect>() is { } close)
            close.AnchoredPosition = new Vector2(0, close.AnchoredPosition.Y);
        return popup;
    }

    protected internal override void OnFirstFrame()
    {
        // Closed before its first frame: it only goes.
        if (!_open) return;
        if (closeButton is not null) closeButton.Clicked += Close;
        AndroidBackButtonListener.NotifyMe(this);
        if (popupWindow is null) return;
        var scale = popupWindow.Transform.LocalScale;
        popupWindow.Transform.LocalScale = Vector3.Zero;
        Tween.ScaleTo(popupWindow, scale, ConfirmPopup.SCALE_TIME).SetEase(Ease.EaseOutBack);
    }

    /// <summary>For the link button's parental gate, once passed.</summary>
    public void OpenLink() => _openLink?.Invoke();

    public void Close()
    {
        if (!_open) return;
        _open = false;
        AndroidBackButtonListener.RemoveMe(this);
        if (closeButton is not null) closeButton.Interactable = false;
        if (popupWindow is null)
        {
            World.Destroy(Object);
            return;
        }
        World.Tweens.Stop(popupWindow, TweenKind.Scale);
        Tween.ScaleTo(popupWindow, Vector3.Zero, ConfirmPopup.SCALE_TIME).SetEase(Ease.EaseInBack).OnComplete(() => World.Destroy(Object));
    }

    public void HandleAndroidBackButton() => Close();

    protected internal override void OnDestroyed() => AndroidBackButtonListener.RemoveMe(this);
}
