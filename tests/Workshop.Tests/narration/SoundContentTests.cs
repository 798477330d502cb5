using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Tests.Narration;

/// <summary>
/// The committed clips against what the code asks for: a missing file here is a line the child
/// would never hear, so each test lists every missing path at once.
/// </summary>
public sealed class SoundContentTests
{
    /// <summary>The paths under the game's resource tree that hold no clip with a length.</summary>
    private static string[] Missing(IEnumerable<string> paths)
    {
        var resources = new World().Resources;
        return paths.Distinct().Where(p => resources.Load<AudioClip>(p) is not { Length: > 0 }).Order().ToArray();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("sv")]
    [InlineData("de")]
    public void Every_voice_line_and_every_introduction_is_recorded_in_each_voiced_language(string language)
    {
        var ids = SoundLookupTests.VoiceConstants().Concat(Sound.mumbles.Keys).Concat(Sound.inventionMapping.Values);
        Assert.Empty(Missing(ids.Select(id => language + "/" + id)));
    }

    [Fact]
    public void Every_mumble_and_every_explaining_mumble_exists()
    {
        var names = Sound.mumbles.Values.Select(n => "mumbles/" + n)
            .Concat(Enumerable.Range(1, Sound.NR_OF_INVENTION_EXPLAIN_MUMBLES).Select(n => Sound.INVENTION_EXPLAIN_MUMBLE_PREFIX + n));
        Assert.Empty(Missing(names));
    }

    [Fact]
    public void Every_effect_and_music_track_the_code_names_exists()
    {
        string[] effects = [Sound.SFX_STAR_REWARD_PLING, Sound.SFX_LOCKED, Sound.SFX_UNLOCK, Sound.SFX_COGS_1, Sound.SFX_COGS_2, Sound.SFX_COGS_3];
        string[] music = [Sound.MUSIC_MENU, Sound.MUSIC_FINALE];
        var paths = effects.Select(e => "sfx/" + e).Concat(music.Select(m => "music/" + m)).Append(Settings.AudioClips.buttonClicked);
        Assert.Empty(Missing(paths));
    }
}
