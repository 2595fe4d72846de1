namespace OrvScript;

/// <summary>Something that holds references for a later write-back and drops them at the end of a run.</summary>
public interface ICleanable
{
    void Cleanup();
}
