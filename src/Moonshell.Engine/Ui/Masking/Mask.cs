using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Clips its children to the shape its node's graphic draws, through the stencil buffer: the
/// graphic raises the stencil where it draws, children draw only there, and the graphic lowers it
/// again after them. Nested masks raise it one step further each.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter, ICopyHook
{
    [SerializeField] private bool m_ShowMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is seen, or only clips.</summary>
    public bool showMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set
        {
            if (m_ShowMaskGraphic == value) return;
            m_ShowMaskGraphic = value;
            HierarchyVersion.Bump();
            graphic?.SetMaterialDirty();
        }
    }

    public Graphic? graphic
    {
        get
        {
            var components = Node.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g) return g;
            return null;
        }
    }

    public RectTransform rectTransform => Transform as RectTransform ?? Node.AddComponent<RectTransform>();

    // A value written straight into the field (the inspector) reaches the canvas as the setter's does.
    void ICopyHook.OnCopied() => HierarchyVersion.Bump();

    public bool MaskEnabled() => IsActiveAndEnabled && graphic is { IsActiveAndEnabled: true };

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
