using System.Numerics;
using Moonshell.Core;

namespace Moonshell.Ui.Fitting;

/// <summary>Gives its panel the whole adapted design canvas, centred, notches included.</summary>
public class AdaptIgnore : ScreenAreaFitter
{
    protected override Vector2 AreaSize => new(zxconfig.adaptwidth, zxconfig.adaptheight);
}
