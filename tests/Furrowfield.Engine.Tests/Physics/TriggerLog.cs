/*
 * Records trigger callbacks so that a test can compare a whole sequence with one string. A
 * callback adds its letter to Events and the other collider to Others, so equal indexes describe
 * the same event, and Summary folds Events alone.
 */
namespace Furrowfield.Engine.Tests;

/// <summary>Writes the trigger events its object gets, with the other collider's name.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collider> Others = new();

    protected internal override void OnTriggerEnter(Collider other) { Events.Add("E"); Others.Add(other); }
    protected internal override void OnTriggerStay(Collider other) { Events.Add("S"); Others.Add(other); }
    protected internal override void OnTriggerExit(Collider other) { Events.Add("X"); Others.Add(other); }

    /// <summary>The events run-length coded: "E S9 X".</summary>
    public string Summary
    {
        get
        {
            var parts = new List<string>();
            for (int i = 0; i < Events.Count;)
            {
                // Here i starts a run and j stops at the first different event: E, S, S, X becomes
                // "E S2 X". A single event gets no number, and an empty log gives an empty string.
                int j = i;
                while (j < Events.Count && Events[j] == Events[i]) j++;
                parts.Add(j - i == 1 ? Events[i] : Events[i] + (j - i));
                i = j;
            }
            return string.Join(" ", parts);
        }
    }
}
