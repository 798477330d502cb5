using Workshop.Platform;

namespace Workshop.Core;

/// <summary>Creates the persistent controller from its template the first time a scene with it loads.</summary>
public sealed class GameControllerInitializer : Component
{
    public const string TEMPLATE = "_GameController";

    protected internal override void OnCreated()
    {
        if (World.Find(GameController.OBJECT_NAME) is not null) return;
        var template = World.Resources.Load<Template>(TEMPLATE);
        if (template is null)
        {
            Log.Error($"Quillhaven: the controller template \"{TEMPLATE}\" is missing; the game runs without its controller.");
            return;
        }
        World.Instantiate(template)!.Name = GameController.OBJECT_NAME;
    }
}
