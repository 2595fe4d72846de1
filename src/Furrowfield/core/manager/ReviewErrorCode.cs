namespace Furrowfield;

/// <summary>The outcome of a step of the store's in-app review flow.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}
