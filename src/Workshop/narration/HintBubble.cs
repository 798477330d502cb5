using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The narrator's thought bubble with the invention's picture: made hidden from its template,
/// placed beside him (or beside the cat on the left), popped and shaken for the length of his
/// line, and shrunk away by the child's next touch.
/// </summary>
internal sealed class HintBubble
{
    public const float SPOT_BUBBLE_SCALE = 0.75f;
    private const float HINT_SHRINK_SECONDS = 0.8f;
    private const float HINT_PUNCH = 0.2f;

    private readonly Brommel _narrator;
    private bool _isVisible;
    private SceneObject? _bubble;

    public HintBubble(Brommel narrator) => _narrator = narrator;

    private World World => _narrator.World;

    // Read through a property so the branches for the other setting stay compiled.
    public static bool AllowVisualHints => Settings.ALLOW_VISUAL_HINTS;

    public bool IsVisible => _isVisible;
    public SceneObject? Object => _bubble;

    /// <summary>Makes the bubble (or reuses the one shown last) with the picture at that resource path, hidden.</summary>
    public void Prepare(string path)
    {
        if (_bubble is null || _bubble.IsDestroyed)
        {
            _bubble = World.Instantiate(World.Resources.Load<Template>(Brommel.HINT_TEMPLATE));
            if (_bubble is null)
            {
                Log.Warning($"Quillhaven: there is no template \"{Brommel.HINT_TEMPLATE}\"; the narrator shows no hint.");
                return;
            }
        }
        var picture = _bubble.FindChild("ThoughtBubble4/InventionSprite")?.GetComponent<Sprite>();
        if (picture is null) Log.Warning($"Quillhaven: \"{Brommel.HINT_TEMPLATE}\" has no sprite at ThoughtBubble4/InventionSprite; the bubble shows no picture.");
        else
        {
            // "Hints/InventionSailor" is the picture "InventionSailor" of the atlas "Hints"; it
            // draws at the size the atlas gives it. A missing one leaves the bubble empty, still shown.
            var cut = path.LastIndexOf('/');
            var atlas = cut > 0 ? World.Resources.Load<Atlas>(path[..cut]) : null;
            var index = atlas?.IndexOf(path[(cut + 1)..]) ?? -1;
            if (index < 0) Log.Warning($"Quillhaven: there is no hint picture \"{path}\"; the bubble shows none.");
            picture.SetAtlas(index < 0 ? null : atlas, Math.Max(index, 0));
        }
        _bubble.SetActive(false);
    }

    /// <summary>Shows the bubble beside the narrator, moving for the speech's length.</summary>
    public void ShowBesideNarrator(float speechDuration)
    {
        _isVisible = true;
        if (_bubble is null) return;
        var p = _narrator.Transform.Position;
        var t = _bubble.Transform;
        t.Position = new Vector3(p.X + _narrator.hintOffset.X, p.Y + _narrator.hintOffset.Y, p.Z);
        if (_narrator.explainScale > 0) t.LocalScale = new Vector3(SPOT_BUBBLE_SCALE, SPOT_BUBBLE_SCALE, 1f);
        // Its dots lead back to him: mirrored when it stands on his right.
        if (_narrator.bubbleOnRight) t.LocalScale = t.LocalScale with { X = -MathF.Abs(t.LocalScale.X) };
        if (!AllowVisualHints) return;
        Pop(speechDuration);
    }

    /// <summary>Shows the bubble beside the cat on the left, mirrored (the bonus invention's final stage).</summary>
    public void ShowBesideCat(float speechDuration)
    {
        _isVisible = true;
        if (_bubble is null) return;
        var t = _bubble.Transform;
        t.Position = new Vector3(-2.67f, -2.5f, _narrator.Transform.Position.Z);
        t.LocalScale = t.LocalScale with { X = -t.LocalScale.X };
        if (!AllowVisualHints) return;
        Pop(speechDuration);
    }

    private void Pop(float speechDuration)
    {
        var bubble = _bubble!;
        bubble.SetActive(true);
        var popLength = 0f;
        if (bubble.GetComponentInChildren<ObjectAnimation>() is { } pop)
        {
            pop.Play(Brommel.HINT_ANIMATION);
            popLength = pop.GetClipLength(Brommel.HINT_ANIMATION);
        }
        foreach (var child in bubble.Transform.Children)
        {
            var shake = new Vector3(RandomSign() * HINT_PUNCH, RandomSign() * HINT_PUNCH, 0f);
            Tween.PunchPosition(child.Object, shake, popLength + speechDuration).SetEase(Ease.EaseInOutCubic);
        }
    }

    private float RandomSign() => World.Random.Range(0, 2) == 0 ? -1f : 1f;

    /// <summary>
    /// The bubble shrinks and goes. <paramref name="leaving"/> runs as soon as it starts to go
    /// (with visual hints), and <paramref name="thenLeave"/> after it, when it was shown at all.
    /// </summary>
    public IEnumerator<Wait> Hide(Action leaving, Action thenLeave)
    {
        if (!_isVisible) yield break;
        _isVisible = false;
        if (AllowVisualHints)
        {
            leaving();
            var bubble = _bubble;
            if (bubble is not null) Tween.ScaleTo(bubble, new Vector3(0f, 0f, 1f), HINT_SHRINK_SECONDS);
            yield return Wait.Seconds(1f);
            if (bubble is not null)
            {
                World.Tweens.StopAll(bubble, includeChildren: true);
                World.Destroy(bubble);
            }
        }
        thenLeave();
    }
}
