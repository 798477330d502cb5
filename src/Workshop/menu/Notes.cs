/*
 * Runs one endless sequence from the component's creation, and that sequence starts a separate
 * short one for each note. As each note waits out its own flight, a long flight does not hold up
 * the next note and several can be in the air together.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// Lets music notes rise from a rectangle around its object, one every half second or so; each
/// note plays one of nine little flights and removes itself when the flight ends.
/// </summary>
public sealed class Notes : Component
{
    public const string NOTE_TEMPLATE = "Note";
    public const int NOTE_KINDS = 5;
    public const int NOTE_FLIGHTS = 9;

    public float timing = 0.5f;
    public float width = 2f;
    public float height = 2f;
    public Vector3 offset;
    private Transform _ownerTransfom = null!;
    private Template? _noteTemplate;

    protected internal override void OnCreated()
    {
        _noteTemplate = World.Resources.Load<Template>(NOTE_TEMPLATE);
        if (_noteTemplate is null) Log.Warning($"Quillhaven: there is no template \"{NOTE_TEMPLATE}\"; {Object.Path} plays no notes.");
        _ownerTransfom = Transform;
        StartSequence(Emit());
    }

    private IEnumerator<Wait> Emit()
    {
        yield return Wait.Seconds(0.2f);
        while (true)
        {
            StartSequence(OneNote());
            // With timing at 0.5 the next note starts after 0.5 to 1 second.
            yield return Wait.Seconds(timing + World.Random.Range(0f, 0.5f));
        }
    }

    private IEnumerator<Wait> OneNote()
    {
        // When nothing was instantiated only this note's sequence ends; Emit goes on.
        if (World.Instantiate(_noteTemplate) is not { } note) yield break;
        note.GetComponentInChildren<Sprite>()?.SetElement("Note" + World.Random.Range(1, NOTE_KINDS + 1));
        note.Transform.SetParent(_ownerTransfom, false);
        var owner = _ownerTransfom.Position;
        // Set in world coordinates after the parenting. A width of 2 spreads the notes from -1 to
        // 1 around owner.X + offset.X.
        note.Transform.Position = new Vector3(
            owner.X + offset.X + World.Random.Range(-width / 2, width / 2),
            owner.Y + offset.Y + World.Random.Range(-height / 2, height / 2),
            owner.Z);
        // Stays 0 for a note without an animation, which is then removed after a zero-second wait.
        var length = 0f;
        if (note.GetComponent<ObjectAnimation>() is { } animation)
        {
            var clip = World.Random.Range(1, NOTE_FLIGHTS + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            animation.Play(clip);
            length = animation.GetClipLength(clip);
        }
        yield return Wait.Seconds(length);
        World.Destroy(note);
    }
}
