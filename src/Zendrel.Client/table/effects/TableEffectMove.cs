using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// Parallax: when the child "Scroll View Table" (or, for a scroll view, what it scrolls) moves in x, the child
/// "Window" follows by 1/<see cref="moveRatio"/> of the distance from where both first stood.
/// </summary>
public class TableEffectMove : Behaviour
{
    public float moveRatio = 20;

    Transform? _table, _window;
    UIScrollView? _scroll;
    float _firstTableX, _firstWindowX, _lastTableX;

    protected override void Start()
    {
        _table = Transform.Find("Scroll View Table");
        _window = Transform.Find("Window");
        if (_table == null || _window == null) return;
        _scroll = _table.SceneObject.GetComponent<UIScrollView>();
        _firstTableX = _lastTableX = TableX(_table);
        _firstWindowX = _window.LocalPosition.X;
    }

    protected override void LateUpdate()
    {
        if (_table == null || _window == null || moveRatio == 0) return;
        float x = TableX(_table);
        if (x == _lastTableX) return;
        _lastTableX = x;
        _window.LocalPosition = _window.LocalPosition with { X = _firstWindowX + (x - _firstTableX) / moveRatio };
    }

    /// <summary>The x of the moving part in this object's space: a scroll view's content, else the table itself.</summary>
    float TableX(Transform table) => Transform.InverseTransformPoint((_scroll?.ResolvedContent ?? table).Position).X;
}
