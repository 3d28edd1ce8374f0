using System.Numerics;

namespace Zendrel.Engine.UI;

public enum UIGridArrangement { Horizontal, Vertical }

/// <summary>
/// Lays its children out in cells of <see cref="CellWidth"/> x <see cref="CellHeight"/>: along rows
/// (horizontal) or columns (vertical), <see cref="MaxPerLine"/> per line (0 for one line), the block placed
/// on the grid's position by <see cref="Pivot"/>.
/// </summary>
public class UIGrid : Behaviour
{
    public UIGridArrangement Arrangement = UIGridArrangement.Horizontal;
    public float CellWidth = 200;
    public float CellHeight = 200;
    public int MaxPerLine;
    public UIPivot Pivot = UIPivot.TopLeft;
    /// <summary>Orders children by name instead of sibling order.</summary>
    public bool Sorted;
    public bool HideInactive = true;
    /// <summary>Set to lay the children out again in the next update.</summary>
    public bool RepositionNow;
    public event Action? OnReposition;

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    /// <summary>The children in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!HideInactive || child.SceneObject.ActiveSelf) list.Add(child);
        }
        if (Sorted) list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public void Reposition()
    {
        var children = GetChildList();
        int count = children.Count;
        if (count > 0)
        {
            int perLine = MaxPerLine > 0 ? MaxPerLine : count;
            int lines = (count + perLine - 1) / perLine;
            int columns = Arrangement == UIGridArrangement.Horizontal ? Math.Min(perLine, count) : lines;
            int rows = Arrangement == UIGridArrangement.Horizontal ? lines : Math.Min(perLine, count);
            var pivot = Pivot.ToVector();
            float offsetX = -pivot.X * (columns - 1) * CellWidth;
            float offsetY = (1 - pivot.Y) * (rows - 1) * CellHeight;
            for (int i = 0; i < count; i++)
            {
                int along = i % perLine, line = i / perLine;
                var (column, row) = Arrangement == UIGridArrangement.Horizontal ? (along, line) : (line, along);
                var z = children[i].LocalPosition.Z;
                children[i].LocalPosition = new Vector3(offsetX + column * CellWidth, offsetY - row * CellHeight, z);
            }
        }
        try { OnReposition?.Invoke(); }
        catch (Exception e) { Log.Error($"a grid callback on '{SceneObject.Name}' failed: {e.Message}", e); }
    }
}
