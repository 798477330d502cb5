using System.Numerics;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// A small yes/no pop-up made from a template: it scales in, plays a click sound for either
/// answer, and takes the back key as "cancel". The opener connects what the answers do.
/// </summary>
public sealed class ConfirmPopup : Component, IAndroidBackButtonHandler
{
    public const string AUDIO_SOURCE_OBJECT = "Audio Source";
    public const float SCALE_TIME = 0.5f;

    public Button? confirmButton;
    public Button? cancelButton;
    public Button? screenOverlay;
    public SceneObject? popupWindow;
    public AudioClip? cancelSound;
    public AudioClip? confirmSound;
    private AudioSource? sfx;
    private bool isOpen;

    public bool IsOpen => isOpen;

    /// <summary>Makes a pop-up from the template at that path; null (with a warning) when there is none.</summary>
    public static ConfirmPopup? Open(string resourcePath)
    {
        var world = World.Current;
        var obj = world.Instantiate(world.Resources.Load<Template>(resourcePath));
        var popup = obj?.GetComponent<ConfirmPopup>();
        if (popup is null)
        {
            Log.Warning($"Quillhaven: pop-up template \"{resourcePath}\" is missing or has no ConfirmPopup.");
            world.Destroy(obj);
        }
        return popup;
    }

    protected internal override void OnFirstFrame()
    {
        isOpen = true;
        if (popupWindow is not null)
        {
            var scale = popupWindow.Transform.LocalScale;
            popupWindow.Transform.LocalScale = Vector3.Zero;
            Tween.ScaleTo(popupWindow, scale, SCALE_TIME).SetEase(Ease.EaseOutBack);
        }
        if (cancelButton is not null) cancelButton.Clicked += PlayCancelButtonClickSound;
        if (confirmButton is not null) confirmButton.Clicked += PlayConfirmButtonClickSound;
        AndroidBackButtonListener.NotifyMe(this);
        sfx = World.Find(AUDIO_SOURCE_OBJECT)?.GetComponent<AudioSource>();
        if (sfx is null) Log.Warning($"Quillhaven: {Object.Path}: the scene has no \"{AUDIO_SOURCE_OBJECT}\" with an audio source; the pop-up is silent.");
    }

    public void CloseAndDestroy()
    {
        if (!isOpen) return;
        isOpen = false;
        // A closing pop-up takes no second answer, and the back key goes to what lies under it.
        foreach (var b in new[] { confirmButton, cancelButton, screenOverlay })
            if (b is not null) b.Interactable = false;
        AndroidBackButtonListener.RemoveMe(this);
        if (popupWindow is null)
        {
            World.Destroy(Object);
            return;
        }
        World.Tweens.Stop(popupWindow, TweenKind.Scale);
        Tween.ScaleTo(popupWindow, Vector3.Zero, SCALE_TIME).SetEase(Ease.EaseInBack).OnComplete(() => World.Destroy(Object));
    }

    /// <summary>The back key answers "cancel", with everything connected to that button.</summary>
    public void HandleAndroidBackButton() => cancelButton?.Click();

    public void PlayCancelButtonClickSound() => sfx?.PlayOneShot(cancelSound);
    public void PlayConfirmButtonClickSound() => sfx?.PlayOneShot(confirmSound);

    protected internal override void OnDestroyed() => AndroidBackButtonListener.RemoveMe(this);
}
