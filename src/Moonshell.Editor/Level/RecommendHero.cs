using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Level;

/// <summary>A recommended hero placement.</summary>
public sealed class RecommendHero
{
    public int cellidx;
    public int herotye;

    public RecommendHero()
    {
    }

    public RecommendHero(int idx, int type)
    {
        cellidx = idx;
        herotye = type;
    }

    /// <summary>Reads a placement from an edit file; both keys are required.</summary>
    public RecommendHero(JsonData json)
    {
        cellidx = MiniLitJson.ToInt32(SaveTool.Require(json, "cellidx"));
        herotye = MiniLitJson.ToInt32(SaveTool.Require(json, "herotype"));
    }
}
