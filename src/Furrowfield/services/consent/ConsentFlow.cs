using System.Collections;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>Runs one consent flow on the game-loop thread and goes when it ends; an error ends it.</summary>
public sealed class ConsentFlow : Behaviour
{
    internal IEnumerator Run(IEnumerator flow)
    {
        while (true)
        {
            object? step;
            try
            {
                if (!flow.MoveNext()) break;
                step = flow.Current;
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Tessik Games GDPR] The consent flow failed");
                break;
            }
            yield return step;
        }
        Destroy(GameObject);
    }
}
