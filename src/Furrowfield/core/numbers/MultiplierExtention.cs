/*
 * Stores a pair of remaining-minutes bounds and an extra time as given, without checking that the
 * minimum is below the maximum.
 */
namespace Furrowfield;

[Serializable]
public sealed class MultiplierExtention
{
    public float remainingMinutesMin;
    public float remainingMinutesMax;
    public float extraTime;

    public MultiplierExtention()
    {
    }

    public MultiplierExtention(float timeMin, float timeMax, float extention)
    {
        remainingMinutesMin = timeMin;
        remainingMinutesMax = timeMax;
        extraTime = extention;
    }
}
