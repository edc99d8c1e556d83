namespace Moonshell.Engine.Ui;

/// <summary>A graphic that rectangular clips and stencil masks above it apply to.</summary>
public abstract class MaskableGraphic : Graphic
{
    bool _maskable = true;

    public bool maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value) return;
            _maskable = value;
            SetMaterialDirty();
        }
    }
}
