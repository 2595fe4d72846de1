using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Stands a character on cells: each frame it calls their interaction, as detection does, with the character as sender.</summary>
public sealed class CellWorker : Behaviour
{
    public readonly List<IDetectable> Cells = new();
    public Component? Sender;

    protected override void Update()
    {
        foreach (var cell in Cells.ToArray()) cell.Interact(Sender ?? this);
    }
}
