namespace Moonshell.Script;

/// <summary>One tracked finger of the multi-finger feed.</summary>
public sealed class TouchRecord
{
    /// <summary>Platform finger id; −1 while the record is free.</summary>
    public int finger = -1;

    /// <summary>0 free, 1 began this frame, 2 held, 3 ended.</summary>
    public int state;

    public int touchx;
    public int touchy;

    /// <summary>A UI element was under the finger when it began.</summary>
    public bool isui;

    /// <summary>The finger was seen in the current frame.</summary>
    public bool beffect;

    public void Reset()
    {
        finger = -1;
        state = 0;
        touchx = touchy = 0;
        isui = false;
        beffect = false;
    }
}
