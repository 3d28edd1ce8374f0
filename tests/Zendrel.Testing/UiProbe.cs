using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.UI;

namespace Zendrel.Testing;

/// <summary>Finding, reading and clicking the objects of a screen by their path below a panel or root.</summary>
public static class UiProbe
{
    public static SceneObject Child(SceneObject parent, string path) =>
        parent.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"{parent.Name} has no {path}");

    public static string Text(SceneObject parent, string path) => Child(parent, path).GetComponent<Label>()!.Text;

    /// <summary>Moves the pointer over the centre of <paramref name="target"/>, presses and releases it, running a frame after each.</summary>
    public static void Click(InjectedInput input, UIRoot root, Transform target, Action frame)
    {
        input.MoveMouse(root.ToScreen(root.DesignPosition(target), Screen.Width, Screen.Height));
        frame();
        input.PressMouse();
        frame();
        input.ReleaseMouse();
        frame();
    }
}
