using System.Numerics;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// Where the narrator stands and how he walks: beyond the right edge before he comes in, at the
/// invention's explaining or praising spot (his holder scaled so the fixed walk clips end there),
/// the walk clips in and out, and the finale's timed walks.
/// </summary>
internal sealed class NarratorPlacement
{
    // Timed walks in the finale: 313 units at 300 units a second, about 1.04 s.
    private const float TIMED_WALK_DISTANCE = 313f;
    private const float TIMED_WALK_SPEED = 300f;
    // His size in world units per picture pixel at full size in an invention, his picture's
    // half width in pixels, and the distance his walk clips cover in the holder's units.
    private const float FULL_SIZE = 0.013f;
    private const float HALF_BODY = 180f;
    private const float WALK_DISTANCE = 370f;
    private const float HEAD_HEIGHT = 123f;
    private const float BUBBLE_GAP = 1.66f;

    private readonly Brommel _narrator;
    private bool _isMoving;
    private bool _isOnScreen;

    public NarratorPlacement(Brommel narrator) => _narrator = narrator;

    private World World => _narrator.World;
    private Transform Transform => _narrator.Transform;

    public bool IsMoving => _isMoving;
    public bool IsOnScreen => _isOnScreen;

    /// <summary>The world x of the right edge of a centred 16:9 area (the whole screen unless it is 2:1 or wider).</summary>
    public float PlayAreaRightEdge()
    {
        var screen = World.Device.ScreenSize;
        var x = (int)screen.X / Math.Max(1, (int)screen.Y) >= 2 ? 0.5f + 0.8888889f * screen.Y / screen.X : 1f;
        return ViewportToWorldX(x);
    }

    public float ViewportToWorldX(float x)
    {
        if (World.MainCamera is not { } camera)
        {
            Log.Warning("Quillhaven: the narrator finds no main camera; he places things as if the screen edge were at 0.");
            return 0f;
        }
        return camera.ViewportToWorldPoint(new Vector3(x, x, x)).X;
    }

    public static float HalfWidth(SceneObject? obj) => obj?.GetComponent<BoxCollider>()?.Bounds.Extents.X ?? 0f;

    /// <summary>In an invention he waits just outside the right edge; elsewhere his creator places him.</summary>
    public void MoveOutsideScreen()
    {
        if (!_narrator.IsInInvention()) return;
        var holder = Transform.Parent ?? Transform;
        if (_narrator.explainScale > 0 && Transform.Parent is not null) StandReadyToWalkTo(holder, _narrator.explainAt);
        else holder.Position = new Vector3(PlayAreaRightEdge() + HalfWidth(_narrator.Object), 0.2f, -5f);
        Log.Info("Brommel move outside screen");
    }

    /// <summary>Before he walks in to praise: from beyond the right edge to his praising spot.</summary>
    public void ReadyToWalkInToPraise()
    {
        if (_narrator.explainScale > 0 && Transform.Parent is { } holder) StandReadyToWalkTo(holder, _narrator.praiseAt ?? _narrator.explainAt);
    }

    /// <summary>
    /// The walk clips move him a fixed distance in his holder's units, so the holder's scale sets
    /// how far he walks and his own scale how big he looks: he starts beyond the right edge of any
    /// screen and ends with his feet at the spot. His bubble goes beside his head.
    /// </summary>
    private void StandReadyToWalkTo(Transform holder, Vector2 spot)
    {
        var size = FULL_SIZE * _narrator.explainScale;
        var start = ViewportToWorldX(1f) + HALF_BODY * size + 0.1f;
        var walk = Math.Max(1e-4f, (start - spot.X) / WALK_DISTANCE);
        holder.LocalScale = new Vector3(walk);
        Transform.LocalScale = new Vector3(size / walk);
        holder.Position = new Vector3(start, 0f, -5f);
        var feet = _narrator.GetComponent<Sprite>()?.WorldBounds.Min.Y ?? Transform.Position.Y;
        holder.Position = new Vector3(start, spot.Y - feet, -5f);
        var side = _narrator.bubbleOnRight ? 1f : -1f;
        _narrator.hintOffset = _narrator.bubbleAt ?? new Vector2(side * (HALF_BODY * size + BUBBLE_GAP * HintBubble.SPOT_BUBBLE_SCALE), HEAD_HEIGHT * size);
    }

    // ----- walking -----

    public float PlayObjectAnimation(string clip)
    {
        if (_narrator.GetComponent<ObjectAnimation>() is not { } animation)
        {
            Log.Warning($"Quillhaven: {_narrator.Object.Path} has no object animation to play \"{clip}\".");
            return 0f;
        }
        animation.Play(clip);
        return animation.GetClipLength(clip);
    }

    public IEnumerator<Wait> WalkInByAnimation()
    {
        if (_isMoving || _isOnScreen) yield break;
        _isMoving = true;
        yield return Wait.Seconds(PlayObjectAnimation(Brommel.BROMMEL_IN));
        _isOnScreen = true;
        _isMoving = false;
    }

    public IEnumerator<Wait> WalkOutByAnimation()
    {
        if (_isMoving || !_isOnScreen) yield break;
        _isMoving = true;
        yield return Wait.Seconds(PlayObjectAnimation(Brommel.BROMMEL_OUT));
        _isOnScreen = false;
        _isMoving = false;
    }

    /// <summary>The finale's walk in: 313 units to the left at 300 units a second.</summary>
    public IEnumerator<Wait> TimedWalkIn() => TimedWalk(-TIMED_WALK_DISTANCE, endsOnScreen: true);

    /// <summary>The finale's walk out: 313 units to the right at 300 units a second.</summary>
    public IEnumerator<Wait> TimedWalkOut() => TimedWalk(TIMED_WALK_DISTANCE, endsOnScreen: false);

    private IEnumerator<Wait> TimedWalk(float distance, bool endsOnScreen)
    {
        var target = Transform.Position.X + distance;
        _isMoving = true;
        while (!Mathx.Approximately(Transform.Position.X, target))
        {
            yield return Wait.NextFrame;
            var p = Transform.Position;
            Transform.Position = p with { X = Mathx.MoveTowards(p.X, target, TIMED_WALK_SPEED * World.Time.DeltaTime) };
        }
        _isOnScreen = endsOnScreen;
        _isMoving = false;
    }
}
