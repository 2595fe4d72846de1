using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A rating question put to the player, waiting for its answer.</summary>
public sealed record RatingMessage(string Title, string Description, string AcceptButton, string DeclineButton, Sprite? Image,
    PopUpInfo.PopupCompleteCallback Callback);
