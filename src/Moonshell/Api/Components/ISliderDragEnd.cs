using Moonshell.Engine.Ui;

namespace Moonshell.Api.Components;

/// <summary>
/// The drag-end event of the extended slider (the input controls' <c>SliderEx</c>), fired with the slider's value
/// when a drag on it ends; <see cref="zslider.onexdragend"/> binds scripts to it. A plain slider has none.
/// </summary>
public interface ISliderDragEnd
{
    UiEvent<float> onDragEnd { get; }
}
