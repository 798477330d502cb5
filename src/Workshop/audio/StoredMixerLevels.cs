using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// The effect and music levels the settings window stored, put on the mixer when an audio
/// manager starts, so the game sounds as loud as the player left it.
/// </summary>
internal static class StoredMixerLevels
{
    public const string SFX_LEVEL_PARAMETER = "sfxLevel";
    public const string MUSIC_LEVEL_PARAMETER = "musicLevel";

    public static void Apply(Mixer? mixer, PreferenceStore store, string owner)
    {
        if (mixer is null)
        {
            Log.Warning($"{owner}: masterMixer is not set; the stored effect and music levels are not applied");
            return;
        }
        SetLevel(mixer, SFX_LEVEL_PARAMETER, Settings.StoredKeys.ReadLevel(store, Settings.StoredKeys.SFX_LEVEL), owner);
        SetLevel(mixer, MUSIC_LEVEL_PARAMETER, Settings.StoredKeys.ReadLevel(store, Settings.StoredKeys.MUSIC_LEVEL), owner);
    }

    private static void SetLevel(Mixer mixer, string parameter, float linear, string owner)
    {
        if (!mixer.SetFloat(parameter, VolumeConverter.LinearToDecibel(linear)))
            Log.Warning($"{owner}: mixer {mixer.ResourcePath} exposes no parameter \"{parameter}\"");
    }
}
