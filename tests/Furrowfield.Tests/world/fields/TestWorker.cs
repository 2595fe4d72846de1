namespace Furrowfield.Tests;

/// <summary>A farmhand that counts the drops reaching its bag.</summary>
public sealed class TestWorker : WorkerController
{
    public int DropsArrived;

    public override void OnDropAddedToPurse() => DropsArrived++;
}
