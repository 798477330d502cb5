/*
 * Answers both which objects carry a tag and which tags an object carries, with one map for each
 * direction. Tag and UnTag change a single pair in both maps; the list overloads and ClearTags go
 * through them, and Reset empties both maps. Lookups return the stored lists, or null without an
 * entry, so InputListener sees a tag change at its next query.
 */
using System.Text;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// The world's registry of free-form tags. Every (tag, object) pair is kept in both maps or in
/// neither, and no list in either map is ever empty. Destroyed objects keep their entries until
/// they are untagged, cleared or the registry is reset.
/// </summary>
public sealed class TagMaster : ITagMaster
{
    /// <summary>
    /// Starting capacity only; the maps grow past it.
    /// </summary>
    private const int initialSize = 7;
    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static TagMaster referance => GameWorld.Current.Tags;

    /// <summary>
    /// Holds the objects themselves, so an entry keeps its object reachable, while guidToTags holds
    /// only the instance id.
    /// </summary>
    private readonly Dictionary<string, List<SceneObject>> tagToObjects = new(initialSize);
    private readonly Dictionary<int, List<string>> guidToTags = new(initialSize);

    internal TagMaster() { }

    public static TagMaster Instance => referance;

    /// <summary>
    /// Tagging the same pair twice changes nothing, as each list is searched before adding. New
    /// objects go to the end, which gives FindByTag its order.
    /// </summary>
    public void Tag(SceneObject? gameObject, string? tag)
    {
        if (gameObject is null || tag is null) return;
        if (!tagToObjects.TryGetValue(tag, out var objects)) tagToObjects[tag] = objects = [];
        if (!objects.Contains(gameObject)) objects.Add(gameObject);
        if (!guidToTags.TryGetValue(gameObject.InstanceId, out var tags)) guidToTags[gameObject.InstanceId] = tags = [];
        if (!tags.Contains(tag)) tags.Add(tag);
    }

    public void Tag(IList<SceneObject>? gameObjects, string? tag)
    {
        if (gameObjects is null) return;
        foreach (var o in gameObjects) Tag(o, tag);
    }

    public void UnTag(SceneObject? gameObject, string? tag)
    {
        if (gameObject is null || tag is null) return;
        if (tagToObjects.TryGetValue(tag, out var objects) && objects.Contains(gameObject))
        {
            // The last object takes the whole entry with it, so a tag nobody carries is looked up
            // as null and not as an empty list.
            if (objects.Count == 1) tagToObjects.Remove(tag);
            else objects.Remove(gameObject);
        }
        if (guidToTags.TryGetValue(gameObject.InstanceId, out var tags) && tags.Contains(tag))
        {
            if (tags.Count == 1) guidToTags.Remove(gameObject.InstanceId);
            else tags.Remove(tag);
        }
    }

    /// <summary>
    /// Do not pass the list FindAllByTag returned for this tag: removing from it during the loop
    /// makes the enumeration throw.
    /// </summary>
    public void UnTag(IList<SceneObject>? gameObjects, string? tag)
    {
        if (gameObjects is null) return;
        foreach (var o in gameObjects) UnTag(o, tag);
    }

    public void ClearTags(SceneObject? gameObject)
    {
        if (gameObject is null || !guidToTags.TryGetValue(gameObject.InstanceId, out var tags)) return;
        // Loops over a copy because UnTag removes from the very list being read.
        foreach (var tag in tags.ToArray()) UnTag(gameObject, tag);
        guidToTags.Remove(gameObject.InstanceId);
    }

    public void ClearTags(IList<SceneObject>? gameObjects)
    {
        if (gameObjects is null) return;
        foreach (var o in gameObjects) ClearTags(o);
    }

    /// <summary>The registry's own list: read it, do not change it.</summary>
    public List<string>? GetTags(SceneObject? gameObject) =>
        gameObject is not null && guidToTags.TryGetValue(gameObject.InstanceId, out var tags) ? tags : null;

    /// <summary>
    /// Returns the earliest tagged object that still has the tag: after tagging A and then B,
    /// untagging A makes B the result.
    /// </summary>
    public SceneObject? FindByTag(string? tag) => FindAllByTag(tag) is { Count: > 0 } list ? list[0] : null;

    /// <summary>The registry's own list: read it, do not change it.</summary>
    public List<SceneObject>? FindAllByTag(string? tag) =>
        tag is not null && tagToObjects.TryGetValue(tag, out var objects) ? objects : null;

    /// <summary>
    /// Both maps must be cleared together, or one direction would still report pairs the other has
    /// lost.
    /// </summary>
    public void Reset()
    {
        tagToObjects.Clear();
        guidToTags.Clear();
    }

    /// <summary>
    /// Writes one line per tag, such as "door : (Gate(42), )", with the instance id after each
    /// name.
    /// </summary>
    public void PrintTagToObjects()
    {
        var sb = new StringBuilder($"tagToObjects: {tagToObjects.Count}\n");
        foreach (var (tag, objects) in tagToObjects)
        {
            sb.Append(tag).Append(" : (");
            foreach (var o in objects) sb.Append(o.Name).Append('(').Append(o.InstanceId).Append("), ");
            sb.Append(")\n");
        }
        Log.Info(sb.ToString());
    }

    public void PrintGuidToTags()
    {
        var sb = new StringBuilder("guidToTags: \n");
        foreach (var (id, tags) in guidToTags)
        {
            sb.Append(id).Append(" : (");
            foreach (var t in tags) sb.Append(t).Append(", ");
            sb.Append(")\n");
        }
        Log.Info(sb.ToString());
    }
}
