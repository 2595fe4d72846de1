using System.Text.Json.Serialization;

namespace Furrowfield;

/// <summary>The save envelope with the game's own record.</summary>
public class GenericGameSave<T> : GenericSaveBase where T : GameSpecificSave, new()
{
    [JsonPropertyOrder(1)]
    public T GameSave;

    public GenericGameSave() => GameSave = new T();

    public override GameSpecificSave GetSave() => GameSave;
}
