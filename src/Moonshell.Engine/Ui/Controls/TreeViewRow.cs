using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>One shown row of a tree view; it passes clicks on it to the view.</summary>
public sealed class TreeViewRow : Behaviour, IPointerClickHandler
{
    TreeView? _view;
    Image? _background;
    float _arrowLeft, _arrowWidth;

    public TreeViewNode node { get; private set; } = null!;

    internal void Init(TreeView view, TreeViewNode node, Image background, float arrowLeft, float arrowWidth)
    {
        _view = view;
        this.node = node;
        _background = background;
        _arrowLeft = arrowLeft;
        _arrowWidth = arrowWidth;
    }

    internal void ShowSelected(bool selected)
    {
        if (_view != null && _background != null && !_background.IsDestroyed)
            _background.color = selected ? _view.selectedRowColor : _view.rowColor;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_view == null || eventData.button != PointerButton.Left) return;
        var rt = (RectTransform)Transform;
        bool onArrow = false;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.position, eventData.pressEventCamera, out var local))
        {
            float x = local.X - rt.rect.X;
            onArrow = x >= _arrowLeft && x < _arrowLeft + _arrowWidth;
        }
        _view.RowClicked(this, eventData, onArrow);
    }
}
