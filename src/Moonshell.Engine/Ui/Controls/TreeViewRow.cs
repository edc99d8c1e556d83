/*
 * Ties a tree node to the visuals that show it. TreeView calls Init right after adding the
 * component; from then on left clicks go to the view's RowClicked with a flag for hits on the
 * arrow, and the view calls ShowSelected to recolour the background.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>One shown row of a tree view; it passes clicks on it to the view.</summary>
public sealed class TreeViewRow : Behaviour, IPointerClickHandler
{
    private TreeView? _view;
    private Image? _background;
    private RectTransform? _arrow;

    public TreeViewNode node { get; private set; } = null!;

    internal void Init(TreeView view, TreeViewNode node, Image? background, RectTransform? arrow)
    {
        _view = view;
        this.node = node;
        _background = background;
        _arrow = arrow;
    }

    internal void ShowSelected(bool selected)
    {
        if (_view != null && _background != null && !_background.IsDestroyed)
            _background.color = selected ? _view.selectedRowColor : _view.rowColor;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_view == null || eventData.button != PointerButton.Left) return;
        // The view passes no arrow for a node without children, so such a row never reports an
        // arrow hit.
        bool onArrow = _arrow != null && !_arrow.IsDestroyed
            && RectTransformUtility.RectangleContainsScreenPoint(_arrow, eventData.position, eventData.pressEventCamera);
        _view.RowClicked(this, eventData, onArrow);
    }
}
