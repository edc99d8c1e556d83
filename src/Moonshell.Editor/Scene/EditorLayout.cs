/*
 * Builds the editor's whole UI as a tree of named nodes, with fixed pixel rectangles measured from
 * the parent's top-left corner. Build makes the canvas and hands its transform to one method per
 * screen region, and those pass sub-panels on to smaller builders. Nothing built is kept in a
 * field and only the root is returned, so later code has to reach a control by walking the tree;
 * node names, odd spellings included, therefore act as the interface. Repeating rows and
 * state-dependent panels are created once and left inactive, and no click handler is attached in
 * this class.
 */
using System.Globalization;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using static Moonshell.Editor.Scene.EditorUi;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The editor's UI root on a 1280 × 720 canvas: tool bar "up", bottom bar "down" with the camera slider and the
/// level list, file tree "left", modal windows under "mid" and the cell panel "right/sv/v/c". The middle of the
/// screen is left without graphics so clicks there reach the board.
/// </summary>
internal static class EditorLayout
{
    /// <summary>Where the board shows, in pixels from the top-left of a 1280 × 720 screen.</summary>
    public static readonly Rect BoardRect = new(220, 40, 780, 640);

    /// <summary>
    /// Creates a new, complete tree on each call and returns its root, whose name is the given
    /// rootName. Windows and row templates come back inactive, while the bars and side panels are
    /// active.
    /// </summary>
    public static Transform Build(string rootName)
    {
        Transform root = EditorUi.Canvas(rootName);
        Up(root);
        Down(root);
        Left(root);
        Right(root);
        // Mid comes last so that its windows follow the bars and side panels among the root's
        // children; in a canvas that draws siblings in order, that puts them on top.
        Mid(root);
        return root;
    }

    /// <summary>
    /// The bar covers the top 40 pixels, which is where BoardRect begins. Only the three menu
    /// buttons sit inside "btns"; the other controls are direct children of "up", so their paths
    /// are one level shorter.
    /// </summary>
    private static void Up(Transform root)
    {
        var up = Panel(root, "up", new Rect(0, 0, 1280, 40), BarColor).Transform;
        Label(up, "title", new Rect(10, 6, 210, 28), "关卡编辑器", 16);
        var btns = Group(up, "btns", new Rect(230, 6, 240, 28));
        Tip(Button(btns, "btn_file", new Rect(0, 0, 70, 28), "文件"), "新建 Ctrl+N · 导入 Ctrl+O · 保存两个文件 Ctrl+S");
        Tip(Button(btns, "btn_edit", new Rect(76, 0, 70, 28), "关卡"), "关卡名称、编号、大小与坐标");
        Tip(Button(btns, "btn_insert", new Rect(152, 0, 70, 28), "事件"), "背景音乐与定时事件");
        Tip(Button(up, "btn_bg", new Rect(480, 6, 70, 28), "背景图"), "选一张 PNG 作为底图");
        Toggle(up, "tog", new Rect(560, 6, 100, 28), "显示背景");
        Tip(Button(up, "btn_create", new Rect(670, 6, 80, 28), "生成模板"), "（桌面版无此功能）");
        Tip(Button(up, "btn_path", new Rect(770, 6, 80, 28), "路径窗口"), "路径列表与波次 · 按住 Q 点路径点选中路径");
        Tip(Button(up, "btn_addpath", new Rect(856, 6, 80, 28), "添加路径"), "P · 编辑时左键加点、右键撤回");
        // Starts empty and fills the rest of the bar, ending at 950 + 322 = 1272, 8 pixels short
        // of the canvas edge.
        Label(up, "tip", new Rect(950, 6, 322, 28), "", 12, new Color(0.65f, 0.7f, 0.8f));
    }

    /// <summary>
    /// The bar begins at y 680, the bottom of BoardRect (40 + 640), and its children use y values
    /// counted from there.
    /// </summary>
    private static void Down(Transform root)
    {
        var down = Panel(root, "down", new Rect(0, 680, 1280, 40), BarColor).Transform;
        Tip(Button(down, "btn_reset", new Rect(8, 6, 80, 28), "复位镜头"), "Home · 空格拖动旋转，Ctrl 拖动平移、滚轮缩放");
        Tip(Button(down, "addlevel", new Rect(94, 6, 80, 28), "新建关卡"), "Ctrl+N · 10 × 10 的新关卡");
        var slider = Slider(down, "slider", new Rect(190, 14, 180, 12), 1, 41);
        // The camera starts at a field of view of 5, which the slider shows.
        slider.SetValueWithoutNotify(5);
        // The text is set by hand because the silent assignment above raises no change event that
        // could update it. On the range 1 to 41 a value of 5 is (5 - 1) / 40 = 10%, so a new start
        // value or range needs a new text here. The lookup relies on the slider having a child
        // named "Text" with a Text component.
        slider.Transform.Find("Text")!.Node.GetComponent<Text>()!.text = "10%";
        var sv = Group(down, "sv", new Rect(450, 4, 540, 32));
        // Clips the level list to 540 pixels. Four items take 4 × 110 + 3 × 4 = 452 and fit; a
        // fifth brings the row to 566, past the edge.
        sv.Node.AddComponent<RectMask2D>();
        var v = Group(sv, "v", new Rect(0, 0, 540, 32));
        var levels = Group(v, "c", new Rect(0, 0, 540, 32)).Node.AddComponent<HorizontalLayoutGroup>();
        levels.spacing = 4;
        // Keeps items at their preferred width instead of stretching a few of them across the
        // whole row.
        levels.childForceExpandWidth = false;
        // The template for one level button. It is a child of "down" and not of the list "c", so
        // the layout group neither counts it nor moves it.
        var item = Button(down, "levelitem", new Rect(0, 0, 110, 32), "", new Color(0.25f, 0.28f, 0.35f));
        // The layout group takes an item's width from this value, so it should stay equal to the
        // 110 of the rectangle above and of the "select" strip.
        item.Node.AddComponent<LayoutElement>().preferredWidth = 110;
        // A 4 pixel strip along the bottom of the 32 pixel button (28 + 4), hidden until an item
        // is to be marked as selected.
        Panel(item.Transform, "select", new Rect(0, 28, 110, 4), new Color(1f, 0.85f, 0.1f)).Node.SetActive(false);
        item.Node.SetActive(false);
        Label(down, "status", new Rect(1000, 6, 272, 28), "", 13);
    }

    /// <summary>
    /// The column is 220 wide, the left edge of BoardRect. The tree takes y 40 to 440 and the hero
    /// panel 444 to 640, so making one taller means moving the other.
    /// </summary>
    private static void Left(Transform root)
    {
        var left = Panel(root, "left", new Rect(0, 40, 220, 640), PanelColor).Transform;
        Button(left, "btn_floder", new Rect(8, 6, 100, 26), "打开目录");
        Button(left, "btn_ref", new Rect(114, 6, 98, 26), "刷新");
        var tree = Group(left, "UITree", new Rect(0, 40, 220, 400));
        var viewport = Group(tree, "Viewport", new Rect(0, 0, 220, 400));
        viewport.Node.AddComponent<RectMask2D>();
        Group(viewport, "Content", new Rect(0, 0, 220, 10));
        // The tree starts hidden and with no rows; its "Content" node is only an empty holder
        // inside the clipped viewport.
        tree.Node.SetActive(false);
        HeroPanel(left);
    }

    /// <summary>The hero panel below the file tree: hero count, recommended ce, and one button per hero type.</summary>
    private static void HeroPanel(Transform left)
    {
        var level = Panel(left, "level", new Rect(0, 444, 220, 196), BarColor).Transform;
        Label(level, "caption", new Rect(8, 4, 120, 24), "推荐英雄", 15);
        Toggle(level, "show", new Rect(130, 4, 84, 24), "显示").isOn = true;
        Field(level, "heronum", new Rect(8, 32, 204, 24), "英雄数量");
        Field(level, "recomce", new Rect(8, 60, 204, 24), "推荐战力");
        Label(level, "hint", new Rect(8, 88, 204, 22), "按住类型拖到格子上", 12, new Color(0.65f, 0.7f, 0.8f));
        var types = Group(level, "herotypes", new Rect(8, 112, 204, 76));
        // Lays five buttons out in rows of three, named "1" to "5". For i = 3 the name is "4" and
        // the cell is 3 % 3 = 0, 3 / 3 = 1, so it starts the second row at (0, 38).
        for (int i = 0; i < 5; i++)
        {
            // The invariant culture keeps the node name the same plain digits on every machine,
            // which matters because the name identifies the hero type.
            string name = (i + 1).ToString(CultureInfo.InvariantCulture);
            var image = Panel(types, name, new Rect(i % 3 * 68, i / 3 * 38, 64, 34), ButtonColor);
            Label(image.Transform, "Text", new Rect(0, 0, 64, 34), "英雄" + name, 14, Color.White).alignment = TextAnchor.MiddleCenter;
            image.Node.AddComponent<Moonshell.Ui.Controls.ButtonEx>();
        }
    }

    /// <summary>
    /// Fills x 1000 to 1280, starting where BoardRect ends (220 + 780). The cell rows go into the
    /// scrolled content c, while the two templates go into v beside it, so they are not among the
    /// content's own children.
    /// </summary>
    private static void Right(Transform root)
    {
        var right = Panel(root, "right", new Rect(1000, 40, 280, 640), PanelColor).Transform;
        // The content is 700 high in a 640 high view, so it can scroll. The lowest row, the
        // "coloregg" group, ends at 500 + 140 = 640; rows added below 700 need a larger
        // contentHeight.
        var (v, c) = ScrollList(right, new Rect(0, 0, 280, 640), contentHeight: 700);
        WaveTemplate(v);
        MonsterTemplate(v);
        CellPanel(c);
    }

    /// <summary>The cell panel's rows, top to bottom.</summary>
    private static void CellPanel(Transform c)
    {
        Tip(Button(c, "btn_bind", new Rect(8, 8, 100, 26), "绑定"), "把选中的格子绑成一组 · Shift 点击多选 · Ctrl+Z 撤销");
        Field(c, "clickeff", new Rect(8, 40, 264, 24), "点击特效");
        Field(c, "clicksound", new Rect(8, 68, 264, 24), "点击音效");
        Field(c, "normaleff", new Rect(8, 96, 264, 24), "常驻特效");
        Field(c, "intelligencepoint", new Rect(8, 124, 264, 24), "情报点");

        var note = Group(c, "note", new Rect(8, 152, 264, 24));
        Label(note, "caption", new Rect(0, 0, 70, 24), "备注", 13);
        Input(note, "input", new Rect(70, 0, 130, 24));
        // Seven options, "0" to "6", so the index of the chosen option equals the number it shows.
        Dropdown(note, "drop", new Rect(204, 0, 60, 24), Enumerable.Range(0, 7).Select(i => i.ToString(CultureInfo.InvariantCulture)));

        var celltype = Group(c, "celltype", new Rect(8, 184, 264, 26));
        Label(celltype, "caption", new Rect(0, 0, 70, 26), "格子类型", 13);
        // The option order, 0 to 2, matches the order in which the "none", "obstacle" and "obj"
        // groups are built under "cellparam". Keep the two in step when adding a type.
        Dropdown(celltype, "drop", new Rect(70, 0, 110, 26), ["空地", "障碍", "物件"]);
        FoldButton(celltype, "btn_flod", new Rect(186, 1, 30, 24));
        Button(celltype, "btn_copy", new Rect(220, 1, 44, 24), "复制");

        // Holds the three parameter groups at the same position, one per cell type. Only "none" is
        // left active, which agrees with the first option of the type list.
        var cellparam = Group(c, "cellparam", new Rect(8, 216, 264, 290));
        NoneParam(cellparam);
        ObstacleParam(cellparam);
        ObjParam(cellparam);

        // Sits 6 pixels below the "none" and "obstacle" groups, which are 190 high and end at 216
        // + 190 = 406.
        Toggle(c, "colortog", new Rect(8, 412, 120, 24), "彩蛋");
        var egg = Group(c, "coloregg", new Rect(8, 500, 264, 140));
        Field(egg, "id", new Rect(0, 0, 264, 24), "编号");
        Field(egg, "pos", new Rect(0, 28, 264, 24), "位置");
        Field(egg, "rotate", new Rect(0, 56, 264, 24), "旋转");
        Field(egg, "wave", new Rect(0, 84, 264, 24), "波次");
        Field(egg, "wait", new Rect(0, 112, 264, 24), "等待");
        // The egg fields start hidden, as their toggle is not switched on here. The group begins
        // at 500, just under the "addwave" row that ends at 496.
        egg.Node.SetActive(false);

        var monup = Group(c, "monup", new Rect(8, 440, 264, 26));
        Label(monup, "title", new Rect(0, 0, 170, 26), "刷怪点", 13);
        FoldButton(monup, "btn_flod", new Rect(186, 1, 30, 24));
        Button(monup, "btn_copy", new Rect(220, 1, 44, 24), "复制");
        var addwave = Group(c, "addwave", new Rect(8, 470, 264, 26));
        Button(addwave, "btn_add", new Rect(0, 0, 120, 26), "添加刷怪点");
    }

    /// <summary>A spawn point item: its wave, four numbers and a scrolling list of monster kinds ending in "addmonster".</summary>
    private static void WaveTemplate(Transform v)
    {
        // The height of 275 is the 30 pixels above "param" plus its 245. A folded item would need
        // only the title part, which is why title and parameters are separate groups.
        var wave = Panel(v, "wave", new Rect(4, 0, 271, 275), new Color(1, 1, 1, 0.06f)).Transform;
        var title = Group(wave, "title", new Rect(0, 2, 271, 26));
        Label(title, "caption", new Rect(4, 0, 40, 26), "波次", 13);
        Input(title, "input", new Rect(44, 1, 120, 24));
        FoldButton(title, "btn_flod", new Rect(170, 1, 30, 24));
        Button(title, "btn_copy", new Rect(204, 1, 60, 24), "编辑");
        var param = Group(wave, "param", new Rect(0, 30, 271, 245));
        Field(param, "factor", new Rect(4, 0, 260, 24), "系数");
        Field(param, "start", new Rect(4, 28, 260, 24), "开始时间");
        Field(param, "end", new Rect(4, 56, 260, 24), "结束时间");
        Field(param, "path", new Rect(4, 84, 260, 24), "路径");
        // Only the content node is needed here, to hold the "addmonster" row; the viewport is
        // discarded. The list ends at 112 + 130 = 242, inside the 245 of "param".
        var (_, list) = ScrollList(param, new Rect(4, 112, 263, 130));
        var add = Group(list, "addmonster", new Rect(0, 0, 263, 26));
        Button(add, "btn_add", new Rect(0, 0, 110, 24), "添加怪物");
        // Stays inactive as a template, so the panel shows no spawn point until an active item
        // exists.
        wave.Node.SetActive(false);
    }

    /// <summary>A monster kind item: its name with fold, edit and rename buttons, and three numbers.</summary>
    private static void MonsterTemplate(Transform v)
    {
        // As wide as the monster list of a wave item (263), so a copy fits there without resizing.
        // The title's 24 and the parameters' 66 add up to the height of 90.
        var monster = Panel(v, "monster", new Rect(0, 0, 263, 90), new Color(1, 1, 1, 0.06f)).Transform;
        var title = Group(monster, "title", new Rect(0, 0, 263, 24));
        Label(title, "name", new Rect(4, 0, 120, 24), "", 13);
        FoldButton(title, "btn_flod", new Rect(128, 0, 28, 22));
        Button(title, "btn_copy", new Rect(160, 0, 48, 22), "编辑");
        Button(title, "btn_name", new Rect(212, 0, 48, 22), "改名");
        var param = Group(monster, "param", new Rect(0, 24, 263, 66));
        Field(param, "type", new Rect(4, 0, 256, 20), "怪物ID");
        Field(param, "num", new Rect(4, 22, 256, 20), "数量");
        Field(param, "intval", new Rect(4, 44, 256, 20), "间隔");
        monster.Node.SetActive(false);
    }

    private static void NoneParam(Transform cellparam)
    {
        var none = Group(cellparam, "none", new Rect(0, 0, 264, 190));
        var hero = Group(none, "herotype", new Rect(0, 0, 264, 52));
        // The caption hangs under "none" and not under "herotype", which leaves only the toggles
        // "1" to "6" as children that this method gives to "herotype".
        Label(none, "caption", new Rect(0, 0, 70, 24), "推荐选项", 13);
        string[] options = ["启用", "二", "三", "四", "五", "六"];
        // Three toggles per row, starting at x 70 to clear the caption. For i = 4 the name is "5"
        // and the position is (70 + 1 × 64, 1 × 26) = (134, 26).
        for (int i = 0; i < options.Length; i++)
            Toggle(hero, (i + 1).ToString(CultureInfo.InvariantCulture), new Rect(70 + i % 3 * 64, i / 3 * 26, 62, 24), options[i]);
        var slow = Group(none, "slow", new Rect(0, 56, 264, 24));
        Toggle(slow, "tog", new Rect(0, 0, 70, 24), "减速");
        Input(slow, "input", new Rect(70, 0, 194, 24));
    }

    private static void ObstacleParam(Transform cellparam)
    {
        var obstacle = Group(cellparam, "obstacle", new Rect(0, 0, 264, 190));
        Field(obstacle, "hight", new Rect(0, 0, 264, 24), "高度");
        // The group starts at x 70, right of its caption, so the toggles inside count from 0. The
        // caption is a sibling, which keeps the toggles "1" to "3" apart from it.
        var cross = Group(obstacle, "crosstype", new Rect(70, 28, 194, 24));
        Label(obstacle, "caption", new Rect(0, 28, 70, 24), "通过类型", 13);
        for (int i = 0; i < 3; i++)
            Toggle(cross, (i + 1).ToString(CultureInfo.InvariantCulture), new Rect(i * 64, 0, 62, 24), "一二三"[i].ToString());
        // Five rows 26 pixels apart, the last ending at 104 + 24 = 128 of 132. The group itself
        // ends at 188, inside the 190 of "obstacle".
        var hurt = Group(obstacle, "hurttype", new Rect(0, 56, 264, 132));
        Toggle(hurt, "tog", new Rect(0, 0, 120, 24), "可受伤");
        Field(hurt, "hp", new Rect(0, 26, 264, 24), "生命");
        Field(hurt, "def", new Rect(0, 52, 264, 24), "防御");
        Field(hurt, "back", new Rect(0, 78, 264, 24), "反伤");
        Field(hurt, "ref", new Rect(0, 104, 264, 24), "刷新时间");
        // Hidden because the type list starts on its first option, whose group is "none".
        obstacle.Node.SetActive(false);
    }

    private static void ObjParam(Transform cellparam)
    {
        var obj = Group(cellparam, "obj", new Rect(0, 0, 264, 290));
        Field(obj, "modid", new Rect(0, 0, 264, 24), "模型");
        Toggle(obj, "unlock", new Rect(0, 28, 80, 24), "解锁");
        Field(obj, "condition", new Rect(84, 28, 180, 24), "条件", 40);
        Field(obj, "param1", new Rect(0, 56, 264, 24), "参数1");
        Field(obj, "param2", new Rect(0, 84, 264, 24), "参数2");
        Field(obj, "param3", new Rect(0, 112, 264, 24), "参数3");
        var addstate = Group(obj, "addstate", new Rect(0, 140, 264, 26));
        Button(addstate, "btn_add", new Rect(0, 0, 100, 26), "添加状态");
        // The template for one object state, kept beside the scroll list built below and not
        // inside it. It overlaps the fields at the top of "obj", which does not show while it is
        // inactive.
        var state = Panel(obj, "stateprefab", new Rect(0, 0, 264, 200), new Color(1, 1, 1, 0.06f)).Transform;
        var stateRow = Group(state, "state", new Rect(0, 0, 264, 24));
        Label(stateRow, "caption", new Rect(4, 0, 40, 24), "状态", 13);
        Input(stateRow, "input", new Rect(44, 0, 130, 24));
        FoldButton(stateRow, "btn_flod", new Rect(180, 0, 30, 24));
        Button(stateRow, "btn_copy", new Rect(214, 0, 48, 24), "编辑");
        var stateParam = Group(state, "param", new Rect(0, 28, 264, 170));
        (string Name, string Caption)[] stateFields =
            [("objid", "模型"), ("offset", "偏移"), ("rotate", "旋转"), ("param1", "参数1"), ("param2", "参数2"), ("param3", "参数3")];
        // Rows are 28 pixels apart, so the sixth field starts at 5 × 28 = 140 and ends at 164,
        // within the 170 of "param". A seventh would start at 168 and run over.
        for (int i = 0; i < stateFields.Length; i++)
            Field(stateParam, stateFields[i].Name, new Rect(0, i * 28, 264, 24), stateFields[i].Caption);
        state.Node.SetActive(false);
        // The returned nodes are not kept, so the state list has to be found by path below "obj".
        // It fills y 170 to 290, the rest of the group.
        ScrollList(obj, new Rect(0, 170, 264, 120));
        obj.Node.SetActive(false);
    }

    /// <summary>
    /// Gathers the windows under one node as large as the canvas, so window rectangles can be read
    /// as screen positions. All of them start hidden.
    /// </summary>
    private static void Mid(Transform root)
    {
        var mid = Group(root, "mid", new Rect(0, 0, 1280, 720));

        // Placed straight under the "btn_file" button, at x 230 and the lower edge of the tool
        // bar, so it opens like a drop-down menu. Its four entries are named by number, top to
        // bottom.
        var file = Window(mid, "filewnd", new Rect(230, 40, 180, 160));
        Button(file, "1", new Rect(10, 10, 160, 30), "新建关卡");
        Button(file, "2", new Rect(10, 46, 160, 30), "导入关卡");
        Button(file, "3", new Rect(10, 82, 160, 30), "保存编辑文件");
        Button(file, "4", new Rect(10, 118, 160, 30), "保存游戏文件");

        var level = Window(mid, "leveledit", new Rect(390, 110, 500, 420));
        Label(level, "caption", new Rect(16, 8, 300, 28), "关卡设置", 18);
        (string Name, string Caption)[] fields =
        [
            ("id", "关卡ID"), ("name", "关卡名称"), ("mapname", "地图名称"), ("width", "宽度"), ("hight", "长度"),
            ("point", "中心点"), ("cellpoint", "网格坐标"), ("rolepoint", "主角位置"), ("rolerotate", "主角旋转"), ("maprotate", "地图旋转"),
        ];
        // Two columns, filled row by row: even indexes go left, odd ones right. "cellpoint" is i =
        // 6, so it lands at x 16, y 44 + 3 × 32 = 140. Inserting a field shifts the ones after it
        // to the other column.
        for (int i = 0; i < fields.Length; i++)
            Field(level, fields[i].Name, new Rect(16 + i % 2 * 240, 44 + i / 2 * 32, 228, 26), fields[i].Caption);
        Button(level, "btn_yes", new Rect(280, 370, 96, 32), "确定");
        Button(level, "btn_close", new Rect(388, 370, 96, 32), "关闭", new Color(0.4f, 0.42f, 0.48f));

        PathWindow(mid);

        // Built by hand and not through Window because the cover must be fully transparent: the
        // board stays undimmed behind this small menu. The node layout is the same, a cover with a
        // Button and a child "wnd".
        var copy = Cover(mid, "copywnd", new Color(0, 0, 0, 0));
        copy.Node.AddComponent<Button>();
        // The position (0, 0) is the top-left corner of the cover; only the size, 90 by 100, is
        // fitted to the three buttons.
        var copyWnd = Panel(copy.Transform, "wnd", new Rect(0, 0, 90, 100), PanelColor).Transform;
        Button(copyWnd, "delet", new Rect(5, 5, 80, 28), "删除");
        Button(copyWnd, "copy", new Rect(5, 36, 80, 28), "复制");
        Button(copyWnd, "paste", new Rect(5, 67, 80, 28), "粘贴");
        copy.Node.SetActive(false);

        EventsWindow(mid);

        var input = Window(mid, "inputwnd", new Rect(440, 280, 400, 130));
        Label(input, "caption", new Rect(16, 8, 368, 24), "名称", 15);
        Input(input, "input", new Rect(16, 40, 368, 28));
        Button(input, "btn_yes", new Rect(180, 84, 96, 32), "确定");
        Button(input, "btn_close", new Rect(288, 84, 96, 32), "关闭", new Color(0.4f, 0.42f, 0.48f));

        // The message label is empty and centred, so the text must be set before the window is
        // shown. There is one button only, as nothing can be chosen here.
        var error = Window(mid, "errorwnd", new Rect(440, 280, 400, 150));
        Label(error, "Text", new Rect(16, 12, 368, 80), "", 16).alignment = TextAnchor.MiddleCenter;
        Button(error, "btn_yes", new Rect(152, 104, 96, 32), "确定");
    }

    /// <summary>The level events window: the background music and one row per timed event.</summary>
    private static void EventsWindow(Transform mid)
    {
        var wnd = Window(mid, "insertwnd", new Rect(340, 90, 600, 480));
        Label(wnd, "caption", new Rect(16, 8, 300, 28), "关卡事件", 18);
        Field(wnd, "bgm", new Rect(16, 44, 360, 26), "背景音乐");
        var events = Group(wnd, "event", new Rect(388, 44, 200, 26));
        Button(events, "btn_add", new Rect(0, 0, 96, 26), "添加事件");
        Button(events, "btn_delete", new Rect(104, 0, 96, 26), "全部删除", new Color(0.7f, 0.3f, 0.3f));
        string[] captions = ["名称", "编号", "波次", "时间", "类型"];
        // Header positions are the x of each control in the row below plus the list's own x of 16:
        // the item offsets 0, 180, 270, 360 and 450 give 16, 196, 286, 376 and 466. Moving a
        // column means changing both places.
        float[] columns = [16, 196, 286, 376, 466];
        for (int i = 0; i < captions.Length; i++)
            Label(wnd, "column" + i.ToString(CultureInfo.InvariantCulture), new Rect(columns[i], 78, 80, 22), captions[i], 13);
        var (v, _) = ScrollList(wnd, new Rect(16, 102, 568, 320));
        // The row template goes into the viewport v, not the content, and is as wide as the list
        // (568 = 450 + 118 for the last control).
        var item = Group(v, "item", new Rect(0, 0, 568, 26));
        Input(item, "name", new Rect(0, 0, 170, 26));
        Input(item, "id", new Rect(180, 0, 80, 26));
        Input(item, "waveid", new Rect(270, 0, 80, 26));
        Input(item, "wait", new Rect(360, 0, 80, 26));
        Dropdown(item, "start", new Rect(450, 0, 118, 26), ["波次开始", "波次结束", "定时", "其他"]);
        item.Node.SetActive(false);
        Button(wnd, "btn_yes", new Rect(380, 436, 96, 32), "确定");
        Button(wnd, "btn_close", new Rect(488, 436, 96, 32), "关闭", new Color(0.4f, 0.42f, 0.48f));
    }

    /// <summary>The path window: not modal, so the board stays clickable while paths are drawn.</summary>
    private static void PathWindow(Transform mid)
    {
        // A plain group replaces the full-screen cover, so clicks outside the 300 by 290 panel are
        // not caught by this window. The inner panel is still called "wnd", as in the other
        // windows.
        var pathwnd = Group(mid, "pathwnd", new Rect(230, 380, 300, 290));
        var wnd = Panel(pathwnd, "wnd", new Rect(0, 0, 300, 290), PanelColor).Transform;
        Label(wnd, "caption", new Rect(10, 4, 200, 24), "路径", 15);
        // Repeats the "sv", "v", "c" nesting that the scroll lists use, with the mask on "sv"
        // cutting off rows that go past 250 pixels.
        var sv = Group(wnd, "sv", new Rect(10, 30, 120, 250));
        sv.Node.AddComponent<RectMask2D>();
        var v = Group(sv, "v", new Rect(0, 0, 120, 250));
        Group(v, "c", new Rect(0, 0, 120, 250));
        var item = Toggle(v, "Toggle", new Rect(0, 0, 120, 24), "");
        // The path's text is a separate label, since the toggle's own caption is left empty. It
        // starts 22 pixels in, leaving room at the left of the row.
        Label(item.Transform, "id", new Rect(22, -3, 90, 24), "", 13);
        item.Node.SetActive(false);
        Button(wnd, "btn_select", new Rect(140, 30, 70, 26), "全选");
        Button(wnd, "btn_edit", new Rect(218, 30, 74, 26), "编辑路径");
        Button(wnd, "btn_delet", new Rect(140, 62, 70, 26), "删除");
        Label(wnd, "wavecaption", new Rect(140, 96, 150, 22), "波次", 13);
        Input(wnd, "input", new Rect(140, 120, 90, 26));
        Button(wnd, "btn_clear", new Rect(236, 120, 56, 26), "清除");
        Label(wnd, "countcaption", new Rect(140, 152, 70, 22), "怪物数", 13);
        Label(wnd, "monstercount", new Rect(210, 152, 80, 22), "", 13);
        Label(wnd, "wavescaption", new Rect(140, 178, 150, 22), "使用波次", 13);
        // Lets a long list of waves run on below its 60 pixel box instead of being cut off.
        Label(wnd, "waves", new Rect(140, 200, 150, 60), "", 13).verticalOverflow = VerticalWrapMode.Overflow;
        pathwnd.Node.SetActive(false);
    }

    /// <summary>
    /// Adds a new tooltip component to the control's node on each call, so call it once per
    /// control.
    /// </summary>
    private static void Tip(Component control, string text) => control.Node.AddComponent<EditorTooltip>().Text = text;

    /// <summary>A hidden modal window: a dimmed cover named name whose child "wnd" is the panel at r.</summary>
    private static Transform Window(Transform mid, string name, Rect r)
    {
        var cover = Cover(mid, name, Dim);
        // Makes the dimmed area around the panel a clickable control of its own, separate from the
        // buttons in "wnd".
        cover.Node.AddComponent<Button>();
        var wnd = Panel(cover.Transform, "wnd", r, PanelColor).Transform;
        // The cover is switched off, not the panel, so showing the window means activating the
        // node named name. Callers add their controls after this, while the window is already
        // inactive.
        cover.Node.SetActive(false);
        // Returns the inner panel so callers place controls relative to it; the cover is its
        // parent.
        return wnd;
    }
}
