/*
 * Gives an image simple button behaviour through the pointer interfaces: clicks raise a counter
 * shown in an optional label, and entering and leaving scale the image's colour.
 */
using System.Globalization;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>Counts clicks on its node and lightens while the pointer is over it.</summary>
public sealed class GalleryButton : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Text? Label;
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicks++;
        if (Label != null) Label.text = string.Create(CultureInfo.InvariantCulture, $"Clicked {Clicks} times");
    }

    public void OnPointerEnter(PointerEventData eventData) => Tint(1.25f);

    public void OnPointerExit(PointerEventData eventData) => Tint(0.8f);

    /// <summary>
    /// The two factors cancel, 1.25 × 0.8 = 1, so a channel of 0.4 goes to 0.5 and back. Alpha is
    /// kept.
    /// </summary>
    private void Tint(float k)
    {
        if (GetComponent<Image>() is not { } image) return;
        var c = image.color;
        image.color = new Color(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A);
    }
}
