using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>A small scene that shows the host works: a button that reacts to a click, a text, a tween.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        scene.CreateNode("Demo");
    }
}
