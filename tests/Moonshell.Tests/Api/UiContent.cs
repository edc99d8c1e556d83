using LitJson;
using Moonshell.Core;
using Moonshell.Net.Updates;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Api;

/// <summary>
/// Built content for the UI classes: a picture package "ui_common" (picture "btn", 4 × 4), the grey material
/// "uigreymat" of "uishaders" (or, for the wrongly typed case, a text of that name); the resource manager
/// has read the catalogue.
/// </summary>
public static class UiContent
{
    public static ContentFixture Build(ApiFixture api, bool greyIsMaterial = true)
    {
        var content = new ContentFixture().WritePicture("Assets/allres/ui/common/btn.png");
        if (greyIsMaterial)
            content.Write("Assets/allshader/uishaders/uigreymat.mat", """{ "shader": "UI/Grey", "floats": { "_GreyFactor": 0.5 } }""");
        else
            content.Write("Assets/allshader/uishaders/uigreymat.txt", "not a material");
        content.Build();
        ReadCatalogue(api);
        content.ClearLog();
        return content;
    }

    /// <summary>The resource manager's launch step over the content just built: it reads the catalogue.</summary>
    public static void ReadCatalogue(ApiFixture api)
    {
        zxversion.lualistjson = JsonMapper.ToObject("[]");
        var res = GameCenter.mIns.m_ResMgr;
        var launch = res.StartRoutine(res.LaunchOne());
        ContentFixture.Pump(api.Host, () => !launch.IsRunning);
    }
}
