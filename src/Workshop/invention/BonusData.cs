using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The numbers of the bonus invention's picture, on its object "_Bonus": where "_Bonus" stands to
/// bring each stage into view, and how long a won stage keeps playing before the next step.
/// Scene data: <c>stagePos</c> (one world position per stage), <c>stageOutTime</c> (seconds per stage).
/// </summary>
public sealed class BonusData : Component
{
    public const string OBJECT_NAME = "_Bonus";

    public List<Vector3> stagePos = [];
    public List<float> stageOutTime = [];

    /// <summary>The place of a stage; one missing from the data leaves "_Bonus" where it is, with a log line.</summary>
    public Vector3 PositionOf(int stage)
    {
        if (stage >= 0 && stage < stagePos.Count) return stagePos[stage];
        Log.Error($"BonusData on {Object.Path}: stagePos has no entry for stage {stage}");
        return Transform.Position;
    }

    public float OutTimeOf(int stage)
    {
        if (stage >= 0 && stage < stageOutTime.Count) return stageOutTime[stage];
        Log.Error($"BonusData on {Object.Path}: stageOutTime has no entry for stage {stage}");
        return 0f;
    }
}
