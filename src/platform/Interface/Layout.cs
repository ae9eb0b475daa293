using System.Numerics;

namespace Statuefall.Platform;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
[Serializable]
public sealed class LayoutPadding
{
    public float left, right, top, bottom;

    public LayoutPadding() { }

    public LayoutPadding(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public float Horizontal => left + right;
    public float Vertical => top + bottom;
}

/// <summary>
/// Overrides the sizes a layout group reads from a child (a value below 0 leaves the child's own), or keeps
/// the child out of the layout.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float minWidth = -1f, minHeight = -1f;
    public float preferredWidth = -1f, preferredHeight = -1f;
    public float flexibleWidth = -1f, flexibleHeight = -1f;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own widget to the size its layout group or text asks for (a scroll view's content, a label that grows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit(RectTransform rt, in Rect parentRect)
    {
        if (horizontalFit != FitMode.Unconstrained)
        {
            LayoutSizes.Get(rt, 0, out float min, out float pref, out _);
            rt.sizeDelta.X = (horizontalFit == FitMode.MinSize ? min : pref) - (rt.anchorMax.X - rt.anchorMin.X) * parentRect.Width;
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            LayoutSizes.Get(rt, 1, out float min, out float pref, out _, rt.SizeIn(parentRect).X);
            rt.sizeDelta.Y = (verticalFit == FitMode.MinSize ? min : pref) - (rt.anchorMax.Y - rt.anchorMin.Y) * parentRect.Height;
        }
    }
}

/// <summary>What layout reads from a widget along an axis: its smallest, preferred and flexible sizes.</summary>
public static class LayoutSizes
{
    /// <summary>
    /// The sizes of a widget along axis 0 (width) or 1 (height): from its own layout group, or its text, then
    /// overridden by a layout element. <paramref name="width"/> is the width a text is broken to (for heights).
    /// </summary>
    public static void Get(RectTransform rt, int axis, out float min, out float preferred, out float flexible, float width = -1f)
    {
        min = preferred = flexible = 0f;
        LayoutElement? element = null;
        LayoutGroup? group = null;
        Text? text = null;
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is LayoutElement e && element == null) element = e;
            else if (c is LayoutGroup g && group == null) group = g;
            else if (c is Text t && text == null) text = t;
        }
        if (group != null) group.CalculateSizes(rt, axis, out min, out preferred, out flexible);
        else if (text != null)
        {
            if (axis == 0) preferred = text.PreferredWidth;
            else preferred = text.PreferredHeightFor(width >= 0f ? width : rt.CachedRect.Width);
        }
        if (element != null)
        {
            float emin = axis == 0 ? element.minWidth : element.minHeight;
            float epref = axis == 0 ? element.preferredWidth : element.preferredHeight;
            float eflex = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            if (emin >= 0f) min = emin;
            if (epref >= 0f) preferred = epref;
            if (eflex >= 0f) flexible = eflex;
        }
        preferred = MathF.Max(preferred, min);
    }

    internal static bool Ignored(SceneObject obj)
    {
        var e = obj.GetComponent<LayoutElement>();
        return e != null && e.Enabled && e.ignoreLayout;
    }
}

/// <summary>
/// Places the active children of its widget (in sibling order) inside its rectangle less the padding. Children
/// are anchored to the top left of the group; a group that controls a child's size sets it too.
/// </summary>
public abstract class LayoutGroup : Component
{
    public LayoutPadding padding = new();
    public BoxAlignment childAlignment = BoxAlignment.UpperLeft;

    private readonly List<RectTransform> children = new();

    /// <summary>The children taking part, in sibling order (refreshed on each arrangement).</summary>
    protected List<RectTransform> CollectChildren(RectTransform self)
    {
        children.Clear();
        var list = self.SceneObject.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            var child = list[i];
            if (!child.ActiveInHierarchy || LayoutSizes.Ignored(child)) continue;
            children.Add(RectTransform.ForContainer(child));
        }
        return children;
    }

    /// <summary>Lays the children out in the group's current rectangle.</summary>
    internal abstract void Arrange(RectTransform self);

    /// <summary>The group's own sizes along an axis, from its children.</summary>
    internal abstract void CalculateSizes(RectTransform self, int axis, out float min, out float preferred, out float flexible);

    /// <summary>Lays the children out now (after changing them in code, before reading their places).</summary>
    public void Rebuild() => RectTransform.Of(SceneObject).Refresh();

    /// <summary>Where a block of the given inner size starts along an axis, after the padding and the alignment.</summary>
    protected float StartOffset(RectTransform self, int axis, float requiredInner)
    {
        var r = self.CachedRect;
        float available = axis == 0 ? r.Width : r.Height;
        float required = requiredInner + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float surplus = available - required;
        float align = axis == 0 ? childAlignment.Horizontal() : childAlignment.FromTop();
        return (axis == 0 ? padding.left : padding.top) + surplus * align;
    }

    /// <summary>A child's current size along an axis, as its anchors and size delta make it in this group's rectangle.</summary>
    protected static float CurrentSize(RectTransform self, RectTransform child, int axis)
    {
        var s = child.SizeIn(self.CachedRect);
        return axis == 0 ? s.X : s.Y;
    }
}

/// <summary>A row (horizontal) or column (vertical) of children with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool controlChildWidth;
    public bool controlChildHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    protected abstract bool Vertical { get; }

    private void ChildSizes(RectTransform self, RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? controlChildWidth : controlChildHeight;
        if (control) LayoutSizes.Get(child, axis, out min, out preferred, out flexible, axis == 1 ? CurrentSize(self, child, 0) : -1f);
        else
        {
            min = preferred = CurrentSize(self, child, axis);
            flexible = 0f;
        }
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateSizes(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        var kids = CollectChildren(self);
        bool main = axis == (Vertical ? 1 : 0);
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        min = preferred = flexible = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(self, kids[i], axis, out float cmin, out float cpref, out float cflex);
            if (main)
            {
                min += cmin + (i > 0 ? spacing : 0f);
                preferred += cpref + (i > 0 ? spacing : 0f);
                flexible += cflex;
            }
            else
            {
                min = MathF.Max(min, cmin);
                preferred = MathF.Max(preferred, cpref);
                flexible = MathF.Max(flexible, cflex);
            }
        }
        min += pad;
        preferred += pad;
    }

    internal override void Arrange(RectTransform self)
    {
        // Widths first, so that texts know their width when heights are worked out.
        ArrangeAxis(self, 0);
        ArrangeAxis(self, 1);
    }

    private void ArrangeAxis(RectTransform self, int axis)
    {
        var r = self.CachedRect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? controlChildWidth : controlChildHeight;
        float align = axis == 0 ? childAlignment.Horizontal() : childAlignment.FromTop();
        float innerSize = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
        bool main = axis == (Vertical ? 1 : 0);

        if (!main)
        {
            var kids = CollectChildren(self);
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                ChildSizes(self, child, axis, out float min, out float pref, out float flex);
                float required = Mathx.Clamp(innerSize, min, flex > 0f ? size : pref);
                float start = StartOffset(self, axis, required);
                if (control) child.PlaceAlongAxis(axis, start, required);
                else
                {
                    float actual = CurrentSize(self, child, axis);
                    child.PlaceAlongAxis(axis, start + (required - actual) * align, actual);
                }
            }
            return;
        }

        CalculateSizes(self, axis, out float totalMin, out float totalPref, out float totalFlex);
        var list = CollectChildren(self);
        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleShare = 0f, minToPreferred = 0f;
        float surplus = size - totalPref;
        if (surplus > 0f)
        {
            if (totalFlex <= 0f) pos = StartOffset(self, axis, totalPref - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else flexibleShare = surplus / totalFlex;
        }
        if (totalMin != totalPref) minToPreferred = Mathx.Clamp01((size - totalMin) / (totalPref - totalMin));
        for (int i = 0; i < list.Count; i++)
        {
            var child = list[i];
            ChildSizes(self, child, axis, out float min, out float pref, out float flex);
            float childSize = Mathx.Lerp(min, pref, minToPreferred) + flex * flexibleShare;
            if (control) child.PlaceAlongAxis(axis, pos, childSize);
            else
            {
                float actual = CurrentSize(self, child, axis);
                child.PlaceAlongAxis(axis, pos + (childSize - actual) * align, actual);
            }
            pos += childSize + spacing;
        }
    }
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Children one under the other from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void CalculateSizes(RectTransform self, int axis, out float min, out float preferred, out float flexible)
    {
        int n = CollectChildren(self).Count;
        flexible = 0f;
        int count = Math.Max(1, constraintCount);
        if (axis == 0)
        {
            int minCols, prefCols;
            if (constraint == GridConstraint.FixedColumnCount) minCols = prefCols = count;
            else if (constraint == GridConstraint.FixedRowCount) minCols = prefCols = (n + count - 1) / count;
            else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
            min = padding.Horizontal + Span(minCols, cellSize.X, spacing.X);
            preferred = padding.Horizontal + Span(prefCols, cellSize.X, spacing.X);
        }
        else
        {
            int rows;
            if (constraint == GridConstraint.FixedColumnCount) rows = (n + count - 1) / count;
            else if (constraint == GridConstraint.FixedRowCount) rows = count;
            else
            {
                int cols = FittingCells(self.CachedRect.Width - padding.Horizontal, cellSize.X, spacing.X);
                rows = (n + cols - 1) / cols;
            }
            min = preferred = padding.Vertical + Span(rows, cellSize.Y, spacing.Y);
        }
    }

    private static float Span(int cells, float cell, float space) => cells <= 0 ? 0f : cells * cell + (cells - 1) * space;

    private static int FittingCells(float available, float cell, float space) =>
        cell + space <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((available + space + 0.001f) / (cell + space)));

    internal override void Arrange(RectTransform self)
    {
        var kids = CollectChildren(self);
        int n = kids.Count;
        if (n == 0) return;
        var r = self.CachedRect;
        int count = Math.Max(1, constraintCount);
        int cellsX, cellsY;
        if (constraint == GridConstraint.FixedColumnCount) { cellsX = count; cellsY = (n + count - 1) / count; }
        else if (constraint == GridConstraint.FixedRowCount) { cellsY = count; cellsX = (n + count - 1) / count; }
        else
        {
            cellsX = FittingCells(r.Width - padding.Horizontal, cellSize.X, spacing.X);
            cellsY = FittingCells(r.Height - padding.Vertical, cellSize.Y, spacing.Y);
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMain - 1) / perMain);
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMain - 1) / perMain);
        }
        float startX = StartOffset(self, 0, Span(actualX, cellSize.X, spacing.X));
        float startY = StartOffset(self, 1, Span(actualY, cellSize.Y, spacing.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal) { x = i % perMain; y = i / perMain; }
            else { x = i / perMain; y = i % perMain; }
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            kids[i].PlaceAlongAxis(0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            kids[i].PlaceAlongAxis(1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
