using Moonshell.Api.Components;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Controls;

/// <summary>A slider that also reports its value when a drag on it ends.</summary>
public class SliderEx : Slider, IEndDragHandler, ISliderDragEnd
{
    private UiEvent<float>? m_ondragend;

    /// <summary>Fires with the slider's value at the end of each drag.</summary>
    public UiEvent<float> onDragEnd => m_ondragend ??= new UiEvent<float>();

    public virtual void OnEndDrag(PointerEventData eventData) => m_ondragend?.Invoke(value);
}
