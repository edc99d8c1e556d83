using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Fades, disables or makes click-through a whole subtree. Values multiply down the hierarchy
/// (alpha) or combine (interactable, blocks ray casts) until a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter, ICopyHook
{
    [SerializeField] private float m_Alpha = 1;

    public float alpha
    {
        get => m_Alpha;
        set
        {
            // A tween or a script that sets the same alpha every frame must leave the canvas clean.
            var clamped = Math.Clamp(value, 0, 1);
            if (clamped == m_Alpha) return;
            m_Alpha = clamped;
            HierarchyVersion.Bump();
        }
    }

    [SerializeField] private bool m_Interactable = true;
    public bool interactable { get => m_Interactable; set => m_Interactable = value; }
    [SerializeField] private bool m_BlocksRaycasts = true;
    public bool blocksRaycasts { get => m_BlocksRaycasts; set => m_BlocksRaycasts = value; }
    [SerializeField] private bool m_IgnoreParentGroups;
    public bool ignoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set
        {
            if (value == m_IgnoreParentGroups) return;
            m_IgnoreParentGroups = value;
            HierarchyVersion.Bump();
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => blocksRaycasts;

    // Values written straight into the fields (the inspector) reach the canvas as the setters' do.
    void ICopyHook.OnCopied() => HierarchyVersion.Bump();

    /// <summary>The alpha every group above (and on) the transform applies to it.</summary>
    public static float GetInheritedAlpha(Transform t)
    {
        float a = 1;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.Node.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.m_Alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when any group above (and on) the transform is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.Node.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
