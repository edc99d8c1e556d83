using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>Settings of an object cell: a placed model with its states.</summary>
public sealed class CellObj
{
    public int modelid;
    public bool isuplock;
    public int uplockid;
    public string pra1 = "";
    public string pra2 = "";
    public string pra3 = "";
    public List<ObjState> ObjStateDataList = new();

    public CellObj()
    {
    }

    /// <summary>Reads the record from an edit file; without "objitem" the state list stays empty.</summary>
    public CellObj(JsonData? json)
    {
        modelid = SaveTool.GetJsonVauleInt(json, "modelid", 0);
        isuplock = SaveTool.GetJsonVauleBoolean(json, "isuplock", false);
        uplockid = SaveTool.GetJsonVauleInt(json, "uplockid", 0);
        pra1 = SaveTool.GetJsonVauleString(json, "pra1", "");
        pra2 = SaveTool.GetJsonVauleString(json, "pra2", "");
        pra3 = SaveTool.GetJsonVauleString(json, "pra3", "");
        if (SaveTool.GetJsonList(json, "objitem") is { } states)
        {
            for (int i = 0; i < states.Count; i++)
                ObjStateDataList.Add(LevelFileException.ReadElement("objitem", i, states[i], static s => new ObjState(s)));
        }
    }

    /// <summary>A new record with the same values and a copy of every state.</summary>
    public CellObj CopyCell()
    {
        var copy = (CellObj)MemberwiseClone();
        copy.ObjStateDataList = CopyStates(ObjStateDataList);
        return copy;
    }

    /// <summary>Overwrites this record in place with source's values and copies of its states.</summary>
    public void SetValues(CellObj source)
    {
        modelid = source.modelid;
        isuplock = source.isuplock;
        uplockid = source.uplockid;
        pra1 = source.pra1;
        pra2 = source.pra2;
        pra3 = source.pra3;
        ObjStateDataList = CopyStates(source.ObjStateDataList);
    }

    /// <summary>Appends obj, or a fresh state when none is given.</summary>
    public void addObjState(ObjState? obj) => ObjStateDataList.Add(obj ?? new ObjState());

    private static List<ObjState> CopyStates(List<ObjState> states)
    {
        var copies = new List<ObjState>(states.Count);
        foreach (ObjState state in states)
            copies.Add(state.CopyCell());
        return copies;
    }

    /// <summary>One state of an object.</summary>
    public sealed class ObjState
    {
        public string typename = "";
        public int modelid;

        /// <summary>Position offset as text: three decimal numbers separated by commas.</summary>
        public string offpram = "";

        /// <summary>Rotation as text, in the same form as <see cref="offpram"/>.</summary>
        public string rotpram = "";

        public string pram1 = "";
        public string pram2 = "";
        public string pram3 = "";

        public ObjState()
        {
        }

        public ObjState(JsonData? json)
        {
            typename = SaveTool.GetJsonVauleString(json, "typename", "");
            modelid = SaveTool.GetJsonVauleInt(json, "modelid", 0);
            offpram = SaveTool.GetJsonVauleString(json, "offpram", "");
            rotpram = SaveTool.GetJsonVauleString(json, "rotpram", "");
            pram1 = SaveTool.GetJsonVauleString(json, "pram1", "");
            pram2 = SaveTool.GetJsonVauleString(json, "pram2", "");
            pram3 = SaveTool.GetJsonVauleString(json, "pram3", "");
        }

        public ObjState CopyCell() => (ObjState)MemberwiseClone();
    }
}
