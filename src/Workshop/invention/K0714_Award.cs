using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The award the older narrator hands out in cat-mode inventions, on the object "Award". It
/// draws nothing yet: the narrator's speech waits its 5.7 s whatever the award shows.
/// </summary>
public sealed class K0714_Award : Component
{
    public AudioClip? awardSound;
    public AudioClip? spinSound;
    public string cogTexture = "";

    public IEnumerator<Wait> ShowAwardRoutine()
    {
        yield return Wait.NextFrame;
    }

    public void LoadCogWheelTexture() { }
}
