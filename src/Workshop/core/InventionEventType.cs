namespace Workshop.Core;

/// <summary>What an invention reports. Untyped and ProgressedInBonus are never raised.</summary>
public enum InventionEventType
{
    Untyped = 0,
    Completed = 1,
    CompletedAndAnimationDone = 2,
    ProgressedInBonus = 3,
}
