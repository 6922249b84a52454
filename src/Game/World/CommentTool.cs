using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>A note for level designers; no behaviour.</summary>
public sealed class CommentTool : Component
{
    public string? Comment;
}
