namespace Workshop.Platform;

/// <summary>A drawn component that shows one element of its atlas by name; animation clips switch it.</summary>
public interface ISpriteElement
{
    void SetElement(string name);
}
