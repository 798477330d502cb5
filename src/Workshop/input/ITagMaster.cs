/*
 * Contract for a tag registry that can be searched from either side, by object or by tag; its
 * lookups have nullable results, and each change can take one object or a list.
 */
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>Free-form tags on scene objects, any number per object.</summary>
public interface ITagMaster
{
    void Tag(SceneObject? gameObject, string? tag);
    void Tag(IList<SceneObject>? gameObjects, string? tag);
    void PrintTagToObjects();
    void PrintGuidToTags();
    List<string>? GetTags(SceneObject? gameObject);
    SceneObject? FindByTag(string? tag);
    List<SceneObject>? FindAllByTag(string? tag);
    void UnTag(SceneObject? gameObject, string? tag);
    void UnTag(IList<SceneObject>? gameObjects, string? tag);
    void ClearTags(SceneObject? gameObject);
    void ClearTags(IList<SceneObject>? gameObjects);
    void Reset();
}
