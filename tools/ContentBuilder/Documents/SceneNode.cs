using ContentBuilder.Diagnostics;

namespace ContentBuilder.Documents;

/// <summary>One node of a document with its children, as far as the structural check needs it.</summary>
public sealed record SceneNode(string Name, SourcePosition Position, IReadOnlyList<SceneNode> Children)
{
    /// <summary>The node at a path of child names joined by "/" below this one; the empty path is this node.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }
}
