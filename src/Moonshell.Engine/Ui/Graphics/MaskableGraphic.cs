using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>A graphic that rectangular clips and stencil masks above it apply to.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool m_Maskable = true;

    public bool maskable
    {
        get => m_Maskable;
        set
        {
            if (m_Maskable == value) return;
            m_Maskable = value;
            HierarchyVersion.Bump();
            SetMaterialDirty();
        }
    }
}
