namespace LaneMerge.Game.Interface;

/// <summary>Measures the pages of a scroll view: how many there are and the share of one page.</summary>
public sealed class SnapScrollViewMB : Behaviour
{
    public Transform? _content;
    public ScrollRect? _scrollRect;
    public int _segments;
    public float _width;

    public void Snap()
    {
    }

    protected override void Start()
    {
        _segments = _content?.ChildCount ?? 0;

        // No pages gives an infinite share; nothing reads it.
        _width = 1f / _segments;
    }
}
