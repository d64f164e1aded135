namespace Hoskra.Packages;

/// <summary>What a stand-in ad shows: a picture drawn by the game, a title and one line.</summary>
public sealed record AdCreative(string Title, string Line, Sprite Art, Color Backdrop);
