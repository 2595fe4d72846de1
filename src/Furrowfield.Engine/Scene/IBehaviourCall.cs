namespace Furrowfield.Engine;

/// <summary>One kind of frame call; a struct so the dispatch loop is specialised per kind.</summary>
internal interface IBehaviourCall
{
    string Name { get; }
    void Invoke(Behaviour b);
}
