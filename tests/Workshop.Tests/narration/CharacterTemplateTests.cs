/*
 * Builds the character, bubble and star templates in a running world, steps it, and reads the
 * result from colliders, sprites and clips. Each test creates what it needs with Create, plays
 * clips by name, lets time pass with Run and compares positions, sizes or pictures before and
 * after. AssertNoFaults comes last where it is used, because building and every step may add to
 * the log it reads. The tables of names feed the theories, so a new child, clip or invention
 * picture is covered by its entry there.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Narration;

/// <summary>
/// The shipped character templates: they build without a logged fault, carry every child and
/// animation the narrator and the cat look up by name, and their walks start and end where the
/// scenes need them.
/// </summary>
public sealed class CharacterTemplateTests : IDisposable
{
    // An invention's view: 16:9, half-height 5; characters drawn in pixel units come in at 0.013.
    private const float HalfHeight = 5;
    /// <summary>
    /// The float is multiplied first, so 16 / 9 is not cut to a whole 1: 5 x 16 / 9 = 8.889. The
    /// left edge is the same number negated.
    /// </summary>
    private const float RightEdge = HalfHeight * 16 / 9;
    private const float InventionScale = 0.013f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own world and
    /// log, and Dispose ends them.
    /// </summary>
    private readonly GameHarness _game = new();
    private readonly World _world;

    public CharacterTemplateTests()
    {
        _world = _game.Start();
        // A narrator alone outside an invention is in the menu, where a first visit starts the
        // introduction with the cat; with it heard he stays quiet.
        _world.Preferences.SetInt(Settings.StoredKeys.FULL_HEARD_FIRST_INTRO, 1);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looks at everything logged since the world was started, and puts the texts in the failure
    /// message.
    /// </summary>
    private void AssertNoFaults()
    {
        var faults = _game.Log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => $"{f.Level}: {f.Text}")));
    }

    private SceneObject Create(string template)
    {
        var obj = _world.Instantiate(_world.Resources.Load<Template>(template));
        Assert.NotNull(obj);
        return obj;
    }

    /// <summary>
    /// Goes on in whole fixed steps until the time is reached, so a length that is no multiple of
    /// the step is rounded up.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += GameTime.FixedStep) _game.Step();
    }

    /// <summary>
    /// Template, paths of children below its root, and the child that must carry a box collider; an
    /// empty string asks for none.
    /// </summary>
    public static TheoryData<string, string[], string> NamedParts => new()
    {
        { "BrommelParent", ["Brommel", "Brommel/Blink", "Brommel/BrommelMouth"], "Brommel" },
        { "MossikParent", ["Mossik", "Mossik/Body", "Mossik/Tail", "Mossik/Mouth", "Mossik/Blink"], "Mossik" },
        { "ThoughtBubble", ["ThoughtBubble4", "ThoughtBubble4/InventionSprite", "ThoughtBubble1", "ThoughtBubble2", "ThoughtBubble3"], "" },
        { "RewardStar", ["Glow", "Sparkle1", "Sparkle4"], "" },
    };

    [Theory]
    [MemberData(nameof(NamedParts))]
    public void Template_builds_and_runs_without_a_fault_and_has_its_named_children(string template, string[] children, string collider)
    {
        var root = Create(template);
        Assert.Equal(template, root.Name);
        foreach (var path in children) Assert.True(root.FindChild(path) is not null, $"{template} has no \"{path}\"");
        if (collider.Length > 0) Assert.NotNull(root.FindChild(collider)!.GetComponent<BoxCollider>());
        // A second of steps lets the components run as well, so faults that come only after
        // building are in the log too.
        Run(1);
        AssertNoFaults();
    }

    /// <summary>
    /// Template, the child that carries the animation, and the clips it must be able to play.
    /// </summary>
    public static TheoryData<string, string, string[]> SpriteAnimations => new()
    {
        { "BrommelParent", "Brommel/BrommelMouth", ["BrommelMouth", "BrommelNeutralMouth"] },
        { "MossikParent", "Mossik/Body", ["MossikIdle", "MossikWalk"] },
        { "MossikParent", "Mossik/Tail", ["MossikTail", "MossikTailNeutral"] },
        { "MossikParent", "Mossik/Mouth", ["MossikTalk", "MossikNeutralMouth"] },
    };

    [Theory]
    [MemberData(nameof(SpriteAnimations))]
    public void Sprite_animations_play_pictures_that_exist(string template, string child, string[] names)
    {
        var animation = Create(template).FindChild(child)!.GetComponent<SpriteAnimation>();
        Assert.NotNull(animation);
        foreach (var name in names)
        {
            Assert.True(animation.Play(name), $"{child} cannot play \"{name}\"");
            // A clip can start although one of its later frames names a picture without art, so
            // each frame is looked up.
            foreach (var frame in animation.Clip!.Frames)
                Assert.True(animation.Sprite!.Atlas!.GetElement(frame)!.HasArt, $"{name}: frame {frame} has no picture");
        }
        AssertNoFaults();
    }

    [Fact]
    public void Talking_shows_several_mouths_and_the_swish_ends_at_rest()
    {
        var brommel = Create("BrommelParent").FindChild("Brommel/BrommelMouth")!.GetComponent<SpriteAnimation>()!;
        var cat = Create("MossikParent").FindChild("Mossik")!;
        var catMouth = cat.FindChild("Mouth")!.GetComponent<SpriteAnimation>()!;
        var tail = cat.FindChild("Tail")!.GetComponent<SpriteAnimation>()!;
        brommel.Play("BrommelMouth");
        catMouth.Play("MossikTalk");
        tail.Play("MossikTail");
        // Sets keep each picture once, so their counts tell how many different mouths were seen,
        // not how many frames passed.
        var brommelShapes = new HashSet<string?>();
        var catShapes = new HashSet<string?>();
        for (var i = 0; i < 90; i++) // 1.5 s: longer than the swish
        {
            _game.Step();
            brommelShapes.Add(brommel.Sprite!.Element);
            catShapes.Add(catMouth.Sprite!.Element);
        }
        Assert.True(brommelShapes.Count >= 4, string.Join(", ", brommelShapes));
        Assert.True(catShapes.Count >= 4, string.Join(", ", catShapes));
        Assert.True(brommel.IsPlaying && catMouth.IsPlaying, "talking loops until stopped");
        // The swish plays once and stops by itself, and must leave the tail on its resting
        // picture.
        Assert.False(tail.IsPlaying);
        Assert.Equal("Tail0", tail.Sprite!.Element);
    }

    [Fact]
    public void Blinks_are_hidden_between_blinks_and_cover_the_eyes()
    {
        var brommel = Create("BrommelParent").FindChild("Brommel")!;
        var cat = Create("MossikParent").FindChild("Mossik")!;
        Run(0.65f); // both blink from their first moment, twice at most, and then rest at least a second
        // The narrator's face is the sprite on his own object, while the cat's is on its Body
        // child, so the two blinks are compared with different objects.
        foreach (var (face, blink) in new[] { (brommel, brommel.FindChild("Blink")!), (cat.FindChild("Body")!, cat.FindChild("Blink")!) })
        {
            Assert.False(blink.ActiveSelf);
            var closed = blink.GetComponent<Sprite>()!;
            Assert.True(closed.CurrentElement!.HasArt);
            // The higher sorting order is drawn on top; with an equal or lower one the closed eyes
            // could vanish behind the face.
            Assert.True(closed.SortingOrder > face.GetComponent<Sprite>()!.SortingOrder, $"{blink.Transform.Path} is drawn under the face");
        }
    }

    [Fact]
    public void Brommel_walks_in_from_just_outside_the_right_edge_and_back_out()
    {
        var parent = Create("BrommelParent");
        parent.Transform.LocalScale = new Vector3(InventionScale);
        var brommel = parent.FindChild("Brommel")!;
        var collider = brommel.GetComponent<BoxCollider>()!;
        // Bounds are in world units, so the width is only right once the parent has been scaled.
        var halfWidth = collider.Bounds.Extents.X;
        parent.Transform.Position = new Vector3(RightEdge + halfWidth, 0.2f, -5);
        var outside = collider.Bounds;
        // With the parent half a width beyond the edge, the collider's left side lies on the edge
        // itself: he is just out of view, and any walk in shows at once.
        Assert.InRange(outside.Min.X, RightEdge - 0.01f, RightEdge + 0.01f);

        var walks = brommel.GetComponent<ObjectAnimation>()!;
        Assert.True(walks.Play("BrommelIn"));
        Assert.InRange(walks.GetClipLength("BrommelIn"), 0.5f, 1.0f); // the congratulation speaks 1 s after it starts
        // The extra 0.1 s carries the clip past its end, so the final pose is measured and not one
        // shortly before it.
        Run(walks.GetClipLength("BrommelIn") + 0.1f);
        var inside = collider.Bounds;
        // All of him is in view, with at most 1.5 units between him and the right edge.
        Assert.InRange(inside.Max.X, RightEdge - 1.5f, RightEdge);
        Assert.True(inside.Min.Y >= -HalfHeight && inside.Max.Y <= HalfHeight, $"{inside.Min.Y}..{inside.Max.Y}");

        Assert.True(walks.Play("BrommelOut"));
        Assert.InRange(walks.GetClipLength("BrommelOut"), 0.5f, 0.9f); // the congratulation waits 0.9 s after it
        Run(walks.GetClipLength("BrommelOut") + 0.1f);
        Assert.True(collider.Bounds.Min.X >= RightEdge - 0.01f, $"still in view at {collider.Bounds.Min.X}");
        AssertNoFaults();
    }

    [Fact]
    public void Mossik_walks_in_from_outside_the_left_edge_within_the_walk_time_and_back_out()
    {
        var parent = Create("MossikParent");
        var cat = parent.FindChild("Mossik")!;
        cat.Transform.LocalScale = new Vector3(InventionScale);
        var collider = cat.GetComponent<BoxCollider>()!;
        var halfWidth = collider.Bounds.Extents.X;
        // The same 4.25 half-widths beyond the edge at which BonusAndFinaleNarratorTests finds the
        // cat waiting. The entering clip has to cover that distance.
        parent.Transform.Position = new Vector3(-(RightEdge + 4.25f * halfWidth), -3.36f, 0);
        Assert.True(collider.Bounds.Max.X <= -RightEdge);

        var walks = cat.GetComponent<ObjectAnimation>()!;
        // Both walks must be over within 1.35 s, the time each is given below.
        foreach (var clip in new[] { "MossikEnter", "MossikExit" })
            Assert.InRange(walks.GetClipLength(clip), 0.5f, 1.35f);
        walks.Play("MossikEnter");
        Run(1.35f);
        var inside = collider.Bounds;
        // He has to stop wholly in view and in the left half of the screen.
        Assert.True(inside.Min.X >= -RightEdge && inside.Max.X < 0, $"{inside.Min.X}..{inside.Max.X}");
        Assert.True(inside.Min.Y >= -HalfHeight, $"{inside.Min.Y}");

        cat.Transform.LocalScale *= new Vector3(-1, 1, 1); // the exit walk faces the way out
        walks.Play("MossikExit");
        Run(1.35f);
        // The exit starts from where the entrance ended, so this also shows that the two walks
        // cancel each other out far enough to hide him.
        Assert.True(collider.Bounds.Max.X <= -RightEdge, $"still in view at {collider.Bounds.Max.X}");
        AssertNoFaults();
    }

    [Fact]
    public void The_bubble_pops_in_and_the_star_shines_in_with_their_own_clips()
    {
        var bubble = Create("ThoughtBubble");
        var pop = bubble.GetComponent<ObjectAnimation>()!;
        Assert.True(pop.Play("HintAnim"));
        var cloud = bubble.FindChild("ThoughtBubble4")!.Transform;
        // Playing the clip sets its first pose at once: the cloud has no width before any step is
        // taken, so it cannot flash at full size.
        Assert.Equal(0, cloud.LocalScale.X, 3);
        Run(pop.GetClipLength("HintAnim") + 0.05f);
        Assert.Equal(1, cloud.LocalScale.X, 3);

        var star = Create("RewardStar");
        var shine = star.GetComponent<ObjectAnimation>()!;
        // Without a name the animation's default clip is played.
        Assert.True(shine.Play());
        Assert.Equal(0, star.Transform.LocalScale.X, 3);
        Run(1);
        Assert.Equal(1, star.Transform.LocalScale.X, 2);
        AssertNoFaults();
    }

    /// <summary>
    /// The bonus has one picture for each of its three stages, with endings _0 to _2, and none
    /// under its plain name, so it is left out of the first loop.
    /// </summary>
    public static TheoryData<string> HintNames()
    {
        var names = new TheoryData<string>();
        foreach (var scene in BuildSettings.FULL_INVENTION_ORDER)
            if (scene != BuildSettings.INVENTION_BONUS) names.Add(scene);
        for (var stage = 0; stage < 3; stage++) names.Add(BuildSettings.INVENTION_BONUS + "_" + stage);
        return names;
    }

    [Theory]
    [MemberData(nameof(HintNames))]
    public void Every_invention_has_a_hint_picture_that_fits_the_bubble(string name)
    {
        var hints = _world.Resources.Load<Atlas>("Hints");
        Assert.NotNull(hints);
        var picture = hints.GetElement(name);
        Assert.True(picture is { HasArt: true }, $"no hint picture \"{name}\"");
        var cloud = _world.Resources.Load<Atlas>("Characters/Effects")!.GetElement("Cloud")!;
        // The limit is three quarters of the cloud in both directions: in a cloud 400 wide a
        // picture must stay under 300.
        Assert.True(picture.Size.X < cloud.Size.X * 0.75f && picture.Size.Y < cloud.Size.Y * 0.75f, $"{name} is {picture.Size}");
        AssertNoFaults();
    }
}
