using System.Numerics;
using Workshop.Platform;

namespace Workshop.Bench;

/// <summary>
/// The synthetic scene of the frame benchmark: a camera and N sprites below a few parents, with
/// one running sequence per 5 objects, one tween per 10, and per 50 one playing sprite animation
/// and one playing object animation clip (at 1,000 objects: 200 sequences, 100 tweens, 20 sprite
/// animations and 20 clips).
/// </summary>
public static class BenchScene
{
    public static Atlas MakeAtlas()
    {
        var atlas = new Atlas("bench/atlas", "bench.atlas.json");
        for (var i = 0; i < 4; i++) atlas.AddElement($"frame{i}", $"frame{i}.svg", new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        atlas.AddAnimation(new SpriteAnimationClip("spin", [0, 1, 2, 3], 12, loop: true));
        return atlas;
    }

    /// <summary>A looping clip that moves, turns and fades its object.</summary>
    public static ObjectAnimationClip MakeClip() => ObjectAnimationClip.Parse("bench/Bob", "bench/Bob.anim.json", """
        { "loop": true, "tracks": { "": {
            "position": [[0, [0, 0]], [1, [0.2, 0.1]], [2, [0, 0]]],
            "rotation": [[0, 0], [2, 30]],
            "alpha": [[0, 1], [1, 0.5], [2, 1]] } } }
        """) ?? throw new InvalidOperationException("the bench clip does not parse");

    public static World Build(int objects)
    {
        var world = new World(assetRoot: Path.GetTempPath(), seed: 1);
        world.CreateObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var atlas = MakeAtlas();
        var clip = MakeClip();
        var groups = Enumerable.Range(0, 10).Select(g => world.CreateObject($"Group{g}").Transform).ToArray();
        for (var i = 0; i < objects; i++)
        {
            var obj = world.CreateObject($"Part{i}", groups[i % groups.Length]);
            obj.Transform.LocalPosition = new Vector3(i % 40 * 0.25f - 5, i / 40 * 0.25f - 3, 0);
            obj.AddComponent<Sprite>().SetAtlas(atlas, i % 4);
            if (i % 5 == 0) obj.AddComponent<Ticker>();
            if (i % 10 == 0) PingPong(obj, i / 10 % 4);
            if (i % 50 == 0) obj.AddComponent<SpriteAnimation>().Play("spin");
            if (i % 50 == 25) obj.AddComponent<ObjectAnimation>().Play(clip);
        }
        return world;
    }

    /// <summary>A tween of one of four kinds that starts its way back when it ends, so the count stays.</summary>
    private static void PingPong(SceneObject obj, int kind)
    {
        var home = obj.Transform.Position;
        var t = kind switch
        {
            0 => Tween.MoveTo(obj, home + new Vector3(0.5f, 0.25f, 0), 1.5f),
            1 => Tween.ScaleTo(obj, new Vector3(1.2f, 0.8f, 1), 1.5f),
            2 => Tween.RotateByTurns(obj, new Vector3(0, 0, 1), 1.5f),
            _ => Tween.FadeTo(obj, 0.3f, 1.5f),
        };
        t.SetEase(Ease.EaseInOutSine).OnComplete(() =>
        {
            var back = kind switch
            {
                0 => Tween.MoveTo(obj, home, 1.5f),
                1 => Tween.ScaleTo(obj, Vector3.One, 1.5f),
                2 => Tween.RotateByTurns(obj, new Vector3(0, 0, -1), 1.5f),
                _ => Tween.FadeTo(obj, 1f, 1.5f),
            };
            back.SetEase(Ease.EaseInOutSine).OnComplete(() => PingPong(obj, kind));
        });
    }

    /// <summary>A running sequence that mixes timed waits and next-frame waits, as game sequences do.</summary>
    public sealed class Ticker : Component
    {
        public int Ticks;

        protected internal override void OnFirstFrame() => StartSequence(Run());

        private IEnumerator<Wait> Run()
        {
            var period = 0.1f + World.Random.Range(0f, 0.4f);
            while (true)
            {
                yield return Wait.Seconds(period);
                Ticks++;
                for (var i = 0; i < 3; i++) yield return Wait.NextFrame;
            }
        }
    }
}
