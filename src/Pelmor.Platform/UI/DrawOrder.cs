using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// The order in which nodes are drawn: roots by their canvas sort order (then by creation),
/// each subtree parents first, earlier siblings first. Hit testing walks it backwards.
/// </summary>
public static class DrawOrder
{
    [ThreadStatic] private static List<Node>? _roots;

    public static void Collect(Scene.Scene scene, List<Node> into)
    {
        into.Clear();
        var roots = _roots ??= new List<Node>();
        roots.Clear();
        var sceneRoots = scene.Roots;
        for (var i = 0; i < sceneRoots.Count; i++) roots.Add(sceneRoots[i]);
        // Stable insertion sort by canvas order; the number of roots is small.
        for (var i = 1; i < roots.Count; i++)
        {
            var n = roots[i];
            var key = SortKey(n);
            var j = i - 1;
            while (j >= 0 && SortKey(roots[j]) > key) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = n;
        }
        foreach (var r in roots) Visit(r, into);
    }

    private static int SortKey(Node n) => n.GetComponent<Canvas>()?.SortOrder ?? 0;

    private static void Visit(Node n, List<Node> into)
    {
        if (!n.ActiveSelf || n.IsDestroyed || n.PendingDestroy) return;
        into.Add(n);
        var children = n.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], into);
    }
}
