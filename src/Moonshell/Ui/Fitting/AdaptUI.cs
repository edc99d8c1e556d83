using System.Numerics;
using Moonshell.Core;

namespace Moonshell.Ui.Fitting;

/// <summary>Gives its panel the usable part of the screen (clear of notches), centred.</summary>
public class AdaptUI : ScreenAreaFitter
{
    protected override Vector2 AreaSize => new(zxconfig.usablewidth, zxconfig.usableheight);
}
