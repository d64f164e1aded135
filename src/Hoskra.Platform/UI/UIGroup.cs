namespace Hoskra.Platform;

/// <summary>
/// Opacity and pointer rules for a rectangle and everything under it: the drawn alpha of every
/// child is multiplied by <see cref="Alpha"/> (groups inside groups multiply), and a group that is
/// faded out, not interactable or not blocking lets the pointer through.
/// </summary>
public sealed class UIGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksPointer = true;
}
