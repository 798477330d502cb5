using System.Globalization;
using System.Reflection;
using Workshop.Invention;
using Workshop.Platform;

namespace Workshop.Tests.Content;

/// <summary>
/// Looks at every clip an invention's components can play, whichever parts are in place: each
/// track's object is there, each event names an operation of the object it plays on, and each
/// sound event addresses one of that component's sounds. An out-of-range sound index is
/// otherwise silently ignored, so a run would just be quieter than it was written.
/// </summary>
internal static class ClipChecks
{
    private static readonly HashSet<string> SoundEvents = ["PlaySound", "StopSound", "PlaySoundPitched", "FadeOutSound", "FadeInSound"];

    public static List<string> Faults(World world)
    {
        var faults = new List<string>();
        foreach (var component in world.FindObjectsOfType<K0714_InventionComponent>(includeInactive: true))
        {
            if (component.defaultAnimation is { } clip) Check(clip, component.Object, faults);
            foreach (var condition in component.conditions)
            {
                if (condition?.animationClip is not { } conditionClip)
                {
                    faults.Add($"{component.Object.Path}: a condition without a clip");
                    continue;
                }
                Check(conditionClip, condition.Object, faults);
            }
        }
        return faults;
    }

    private static void Check(ObjectAnimationClip clip, SceneObject obj, List<string> faults)
    {
        foreach (var track in clip.Tracks)
            if (track.Path.Length > 0 && obj.FindChild(track.Path) is null)
                faults.Add($"{clip.File}: tracks[\"{track.Path}\"]: {obj.Path} has no such child");
        var sounds = obj.GetComponent<K0714_InventionComponent>()?.sounds.Count ?? 0;
        foreach (var e in clip.Events)
        {
            var where = $"{clip.File}: event {e.Function} at {e.Time.ToString(CultureInfo.InvariantCulture)} s on {obj.Path}";
            if (!obj.Components.Any(c => c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(m => m.Name == e.Function)))
                faults.Add($"{where}: no component there has this operation");
            if (!SoundEvents.Contains(e.Function)) continue;
            if (SoundIndex(e.Argument) is not { } index) faults.Add($"{where}: the argument does not start with a sound index");
            else if (index >= sounds) faults.Add($"{where}: sound {index}, but the component has {sounds} sounds");
        }
    }

    private static int? SoundIndex(object? argument) => argument switch
    {
        int i => i,
        string s when int.TryParse(s.Split('|')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
        _ => null,
    };
}
