using System.Numerics;
using Moonshell.Api.HostServices;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Lists;

namespace Moonshell.App.Tests;

/// <summary>
/// The sample game played headless on the fake clock with injected mouse and keys, the way a player
/// goes through it: menu, roster, story, settings across a restart, a stage to its end, and back. Positions are those of
/// the screens' templates on a 1280 × 720 screen, from the top-left.
/// </summary>
public sealed class SampleGamePlayTests : IDisposable
{
    private readonly SampleGame _game = new();
    private HeadlessHost _host = new(1280, 720);
    private readonly LogCapture _log = new();
    private Node _launch = null!;

    public SampleGamePlayTests() => LaunchScene.Register();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _game.Dispose();
    }

    private string LogText() => _log.Text;

    /// <summary>Starts the program on the game's content and waits until the menu has taken over from the splash.</summary>
    private void Boot()
    {
        Program.ApplyRoots(_game.ContentFolder, _game.DataFolder);
        SceneManager.LoadSceneNow(zxconfig.launchscene);
        _launch = Node.Find(LaunchScene.CanvasName)!;
        for (var i = 0; i < 20_000 && !(Top() == "menu" && !_launch.ActiveSelf); i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Top() == "menu", LogText());
        Settle();
    }

    private object? Lua(string expression)
    {
        var env = GameCenter.mIns.m_LuaMgr.m_luaEnv;
        if (env is null) return null;
        using var f = env.LoadString("return " + expression, "test");
        return f?.Invoke() is [var first, ..] ? first : null;
    }

    private string? Top() => Lua("(require('game.ui').top() or {}).name") as string;

    private void Settle() => _host.StepFrames(45);

    private static Vector2 Screen(float x, float yFromTop) => new(x, 720 - yFromTop);

    private void Click(float x, float y)
    {
        _host.Input.MousePosition = Screen(x, y);
        _host.Step();
        _host.Input.SetMouseButton(0, true);
        _host.Step();
        _host.Input.SetMouseButton(0, false);
        Settle();
    }

    /// <summary>Presses at the first point, moves through the others in even steps and lifts at the last.</summary>
    private void Drag(params Vector2[] points)
    {
        const int steps = 12;
        _host.Input.MousePosition = Screen(points[0].X, points[0].Y);
        _host.Step();
        _host.Input.SetMouseButton(0, true);
        _host.Step();
        for (var k = 1; k < points.Length; k++)
            for (var i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(points[k - 1], points[k], i / (float)steps);
                _host.Input.MousePosition = Screen(p.X, p.Y);
                _host.Step();
            }
        _host.Input.SetMouseButton(0, false);
        Settle();
    }

    private void Hold(float x, float y, int frames)
    {
        _host.Input.MousePosition = Screen(x, y);
        _host.Step();
        _host.Input.SetMouseButton(0, true);
        _host.StepFrames(frames);
        _host.Input.SetMouseButton(0, false);
        Settle();
    }

    private void Back()
    {
        _host.Input.KeyTap(KeyCode.Escape);
        _host.Step();
        Settle();
    }

    private static T Widget<T>(string path) where T : Component =>
        Node.Find(LaunchScene.UiRootName + "/" + path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    // The stage's pad (up, down, left, right) and the result window's button, as its template lays them out.
    private static readonly Dictionary<string, Vector2> Pad = new()
    {
        ["up"] = new(1115, 465),
        ["down"] = new(1115, 645),
        ["left"] = new(1025, 555),
        ["right"] = new(1205, 555),
    };

    private (long X, long Y, string? Ended) StageState() =>
        ((long)Lua("require('game.stage').state().x")!, (long)Lua("require('game.stage').state().y")!, Lua("require('game.stage').state().ended") as string);

    /// <summary>From the menu through the chooser's Go onto the stage of the first level.</summary>
    private void OpenStage()
    {
        Boot();
        Click(640, 364);
        Assert.Equal("chooser", Top());
        Click(640, 676);
        Assert.Equal("stage", Top());
    }

    private void Walk(string moves)
    {
        foreach (var move in moves.Split(' '))
        {
            if (move.StartsWith("key:"))
            {
                _host.Input.KeyTap(Enum.Parse<KeyCode>(move[4..]));
                _host.StepFrames(20);
            }
            else
                Click(Pad[move].X, Pad[move].Y);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 1200)]
    [InlineData(2560, 1080)]
    public void The_menu_frame_shows_whole_and_unstretched_on_any_shape_of_screen(int width, int height)
    {
        _host.Dispose();
        _host = new HeadlessHost(width, height);
        Boot();

        var frame = (RectTransform)Node.Find(LaunchScene.UiRootName + "/mainwnd/frame")!.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        frame.GetWorldCorners(corners);
        var (w, h) = (corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        Assert.Equal(1280f / 720f, w / h, 3);
        Assert.InRange(corners[0].X, -0.5f, width);
        Assert.InRange(corners[0].Y, -0.5f, height);
        Assert.InRange(corners[2].X, 0, width + 0.5f);
        Assert.InRange(corners[2].Y, 0, height + 0.5f);
        // It fills the screen along one side.
        Assert.True(Math.Abs(w - width) < 1 || Math.Abs(h - height) < 1, $"{w} x {h} on {width} x {height}");
    }

    [Fact]
    public void A_player_goes_through_menu_roster_story_settings_a_restart_and_a_whole_stage_in_one_run()
    {
        Boot();
        // The splash's canvas is switched off once the menu covers it, so nothing of it shows through.
        Assert.False(_launch.ActiveSelf);
        Assert.True(Node.Find(LaunchScene.UiRootName + "/mainwnd")!.ActiveSelf);

        // Roster: 240 records in the list; a drag scrolls it, a tap selects the row under the finger.
        Click(250, 478);
        Assert.Equal("roster", Top());
        Assert.Equal(240L, Lua("#require('game.roster').records"));
        // A long press opens a hero's details; the back key closes them first and stays on the roster.
        var detail = Node.Find(LaunchScene.UiRootName + "/rosterwnd/frame/detail");
        Assert.Null(detail);
        // Rows are 96 high with 10 between them, from 128 below the top: the second row's middle is at 282.
        Hold(430, 282, 50);
        detail = Node.Find(LaunchScene.UiRootName + "/rosterwnd/frame/detail");
        Assert.True(detail is not null && detail.ActiveSelf, LogText());
        var held = (long)Lua("require('game.roster').selection()")!;
        Assert.Equal(2L, held);
        Assert.Equal((string?)Lua($"require('game.heroes').name(require('game.roster').records[{held}], 'cn')"), Widget<Text>("rosterwnd/frame/detail/box/name").text);
        Back();
        Assert.False(detail.ActiveSelf);
        Assert.Equal("roster", Top());

        // A drag to the right picks the held hero up; two rows further down it is put back there.
        var heroId = Lua($"require('game.roster').records[{held}].id");
        Drag(new Vector2(430, 282), new Vector2(480, 282), new Vector2(480, 494));
        Assert.Equal(heroId, Lua($"require('game.roster').records[{held + 2}].id"));
        Assert.Equal(held + 2, (long)Lua("require('game.roster').selection()")!);
        Assert.Equal(240L, Lua("#require('game.roster').records"));

        var list = Widget<TableView>("rosterwnd/frame/listpanel/list/viewport/content");
        Drag(new Vector2(430, 620), new Vector2(430, 180));
        // Scrolling is no tap: the hero moved above stays the selected one.
        Assert.Equal(4L, Lua("require('game.roster').selection()"));
        var scrolled = list.moveContainer!.anchoredPosition.Y;
        Assert.True(scrolled > 300, $"the list moved {scrolled}");
        // Three notches of the mouse wheel scroll on by more than a row (rows are 106 apart).
        _host.Input.MousePosition = Screen(430, 400);
        _host.Step();
        var beforeWheel = list.moveContainer!.anchoredPosition.Y;
        _host.Input.Scroll = new Vector2(0, -3);
        _host.Step();
        _host.Input.Scroll = Vector2.Zero;
        Assert.InRange(list.moveContainer!.anchoredPosition.Y - beforeWheel, 150, 250);
        Settle();
        Click(430, 400);
        var selected = (long)Lua("require('game.roster').selection()")!;
        Assert.True(selected > 5, $"selected {selected}");
        Assert.Contains($"sample game: hero {selected} selected", LogText());
        Assert.Equal((string?)Lua($"require('game.heroes').name(require('game.roster').records[{selected}], 'cn')"),
            Widget<Text>("rosterwnd/frame/side/name").text);

        // Back on the menu, the roster is gone.
        Back();
        Assert.Equal("menu", Top());
        _host.StepFrames(20);
        Assert.Null(Node.Find(LaunchScene.UiRootName + "/rosterwnd"));

        // Story: one turn by the button, one by a swipe on the right page.
        Click(510, 478);
        Assert.Equal("story", Top());
        Click(1160, 365);
        Assert.Equal(3L, Lua("require('game.story').page()"));
        Drag(new Vector2(950, 400), new Vector2(700, 400));
        Assert.Equal(5L, Lua("require('game.story').page()"));
        Back();

        // Settings: a tap on the music slider at 30 % stores 0.3 and shows it.
        Click(1030, 478);
        Assert.Equal("settings", Top());
        Click(500 + 16 + 0.3f * 408, 166);
        var music = (double)Lua("require('game.prefs').get('music')")!;
        Assert.InRange(music, 0.28, 0.32);
        Assert.Equal($"{Math.Round(music * 100)}%", Widget<Text>("settingswnd/frame/musicvalue").text);

        // The language list's second entry puts every open screen into English at once.
        Click(650, 454);
        Click(650, 546);
        Assert.Equal("en", Lua("require('game.prefs').get('lang')"));
        Assert.Equal("Settings", Widget<Text>("settingswnd/frame/title").text);
        // The frame-rate list's first entry sets the engine's target to 30.
        Click(650, 526);
        Click(650, 574);
        Assert.Equal(30L, Lua("zxlogic.framerate"));
        // The name field takes 12 counted characters at most and keeps what was typed on Enter.
        Click(720, 598);
        _host.Input.Type("Mira");
        _host.Step();
        _host.Input.KeyTap(KeyCode.Return);
        Settle();
        Assert.Equal("LunaMira", Lua("require('game.prefs').get('name')"));
        Click(720, 598);
        _host.Input.Type("abcdefghij");
        _host.Step();
        Assert.Equal("That name is too long", Widget<Text>("settingswnd/frame/status").text);
        _host.Input.KeyTap(KeyCode.Return);
        Settle();
        Assert.Equal("LunaMiraabcd", Lua("require('game.prefs').get('name')"));
        Back();
        Assert.Equal("menu", Top());
        Assert.Equal("A tiny adventure by moonlight", Widget<Text>("mainwnd/frame/subtitle").text);

        // A new run of the program on the same data folder finds the volume it was left at.
        _host.Dispose();
        _host = new HeadlessHost(1280, 720);
        Boot();
        Click(1030, 478);
        Assert.Equal("settings", Top());
        Assert.Equal(Math.Round(music * 100), Math.Round(Widget<Slider>("settingswnd/frame/panel/music/slider").value));
        Assert.Equal("Settings", Widget<Text>("settingswnd/frame/title").text);
        Assert.Equal(30L, Lua("zxlogic.framerate"));
        Back();
        Assert.Equal("menu", Top());

        // The chooser's Go opens the first stage, read from its level file.
        Click(640, 364);
        Assert.Equal("chooser", Top());
        Click(640, 676);
        Assert.Equal("stage", Top());
        // The board has a piece for every cell the level file names: floors, walls, thorns and the star.
        var root = Node.Find("stageroot")!;
        Assert.Equal(45, root.Transform.Find("board")!.ChildCount);
        Assert.Equal(2, root.GetComponentsInChildren<Transform>().Count(t => t.Node.Name.StartsWith("cell") && t.Find("spike0") is not null));
        Assert.Equal((2L, 0L, (string?)null), StageState());
        // Weather, the rolling world and the level's lighting are on: stage 1 rains lightly around the camera.
        _host.StepFrames(30);
        var weather = root.GetComponentInChildren<Moonshell.Fx.WeatherManager>()!;
        Assert.Equal("lightrain", weather.currentPrefab!.Node.Name);
        Assert.True(weather.currentPrefab.Node.ActiveInHierarchy);
        Assert.True(weather._camera is { IsMainCamera: true });
        Assert.Equal(0.006f, Moonshell.Engine.Rendering.Shader.GetGlobalFloat("_RollStrength"), 4);
        Assert.True(Moonshell.Engine.Scene3D.RenderSettings.Fog);

        // A wall only turns the hero; keys, the pad and a tap on the cell ahead all walk.
        Walk("up up");
        Assert.Equal((2L, 2L, (string?)null), StageState());
        Walk("up");
        Assert.Equal((2L, 2L, (string?)null), StageState());
        Walk("right key:UpArrow key:W left up up up");
        Assert.Equal((2L, 7L, (string?)null), StageState());
        // The camera has come along behind the hero.
        var camera = root.Transform.Find("camera")!;
        var hero = root.Transform.Find("hero")!;
        _host.StepFrames(60);
        Assert.InRange(hero.Position.Z - camera.Position.Z, 5.0f, 5.8f);
        Assert.InRange(Math.Abs(hero.Position.X - camera.Position.X), 0, 0.2f);
        // The last step is a tap on the star's cell, found by a ray from the camera.
        var star = root.Transform.Find("board/cell42")!;
        var onScreen = camera.Node.GetComponent<Moonshell.Engine.Scene3D.Camera>()!.WorldToScreenPoint(star.Position);
        Click(onScreen.X, 720 - onScreen.Y);
        Assert.Equal((2L, 8L, "won"), StageState());
        Assert.True(Node.Find(LaunchScene.UiRootName + "/stagewnd/frame/result")!.ActiveSelf);
        // The language chosen before the restart holds here too.
        Assert.Equal("Stage cleared!", Widget<Text>("stagewnd/frame/result/box/title").text);

        // The result window's one button goes back to the menu, and the stage is gone with its weather.
        Click(640, 455);
        Assert.Equal("menu", Top());
        Assert.Equal(1L, Lua("require('game.ui').depth()"));
        Assert.Null(Node.Find("stageroot"));
        _host.StepFrames(20);
        Assert.Null(Node.Find(LaunchScene.UiRootName + "/stagewnd"));
        Assert.Null(Node.Find(LaunchScene.UiRootName + "/chooserwnd"));
        Assert.False(Moonshell.Engine.Scene3D.RenderSettings.Fog);

        // On the menu the back key asks before leaving, and asked again it takes the question away.
        Back();
        Assert.Equal("menu", Top());
        Assert.NotNull(Node.Find(LaunchScene.UiRootName + "/confirmdlg"));
        Back();
        _host.StepFrames(20);
        Assert.Null(Node.Find(LaunchScene.UiRootName + "/confirmdlg"));
        Assert.DoesNotContain("Error:", LogText());

        // Leave, chosen on the question, ends the program through its quit path.
        Back();
        Assert.False(Application.QuitRequested);
        var yes = (RectTransform)Node.Find(LaunchScene.UiRootName + "/confirmdlg/box/yes")!.Transform;
        var centre = yes.TransformPoint(new Vector3(yes.rect.Center, 0));
        Click(centre.X, 720 - centre.Y);
        Assert.True(Application.QuitRequested, LogText());
    }

    private RecordingAudio Record()
    {
        var mixer = new RecordingAudio(8000);
        Services.Audio = mixer;
        return mixer;
    }

    /// <summary>The loudest sample over the next loop of the menu music (4 s), which holds the same notes each time round.</summary>
    private double LoudestOverALoop(RecordingAudio mixer)
    {
        var from = mixer.Samples.Count;
        _host.StepFrames(241);
        return Enumerable.Range(from, mixer.Samples.Count - from).Max(i => Math.Abs((double)mixer.Samples[i]));
    }

    [Fact]
    public void The_menu_music_plays_at_the_music_volume_which_follows_the_slider_while_it_is_dragged_and_outlives_a_restart()
    {
        double full;
        using (var mixer = Record())
        {
            Boot();
            // The stored volume starts at 80 %.
            full = LoudestOverALoop(mixer) / 0.8;
            Assert.True(full is > 0.3 and < 1, full + LogText());

            // Settings: the music slider, dragged from 80 % towards 30 % and held there, is heard at once.
            Click(1030, 478);
            Assert.Equal("settings", Top());
            static float At(double v) => (float)(500 + 16 + v * 408);
            _host.Input.MousePosition = Screen(At(0.8), 166);
            _host.Step();
            _host.Input.SetMouseButton(0, true);
            _host.Step();
            for (var i = 1; i <= 12; i++)
            {
                _host.Input.MousePosition = Screen(At(0.8 - 0.5 * i / 12), 166);
                _host.Step();
            }
            var held = (double)Lua("require('game.prefs').get('music')")!;
            Assert.InRange(held, 0.28, 0.32);
            Assert.Equal(held * full, LoudestOverALoop(mixer), 2);
            _host.Input.SetMouseButton(0, false);
            Settle();
            Back();
            Assert.Equal("menu", Top());
        }

        // The next run starts the music at the kept volume.
        _host.Dispose();
        _host = new HeadlessHost(1280, 720);
        using (var mixer = Record())
        {
            Boot();
            var kept = (double)Lua("require('game.prefs').get('music')")!;
            Assert.InRange(kept, 0.28, 0.32);
            Assert.Equal(kept * full, LoudestOverALoop(mixer), 2);
            Assert.DoesNotContain("Error:", LogText());
        }
    }

    [Theory]
    [InlineData(2, 6, 10, 60, 2, "up up right up up right up right up up left up up left")]
    [InlineData(3, 7, 9, 40, 3, "left left up up left up up up up right right up up right")]
    [InlineData(4, 7, 12, 84, 3, "up right up up up up up right up up up up left left up")]
    public void Each_later_stage_plays_its_own_level_which_leads_to_its_star(int number, int width, int height, int pieces, long startX, string moves)
    {
        Boot();
        Click(640, 364);
        Assert.Equal("chooser", Top());
        for (var i = 1; i < number; i++)
            Click(1068, 515);
        Click(640, 676);
        Assert.Equal("stage", Top());
        Assert.Contains($"sample game: stage {number} on level {number} ({width} × {height})", LogText());
        Assert.Equal(pieces, Node.Find("stageroot")!.Transform.Find("board")!.ChildCount);
        Assert.Equal((startX, 0L, (string?)null), StageState());
        // The hero wears the colour of the chosen hero's class on its hat, opaque.
        var hat = Node.Find("stageroot")!.Transform.Find("hero/hat")!.Node.GetComponent<Moonshell.Engine.Scene3D.MeshRenderer>()!.Material!.GetColor("_Color");
        double Channel(int i) => Convert.ToDouble(Lua($"require('game.heroes').colors[require('game.stage').hero.class][{i}]")) / 255;
        Assert.Equal(Channel(1), hat.R, 3);
        Assert.Equal(Channel(2), hat.G, 3);
        Assert.Equal(Channel(3), hat.B, 3);
        Assert.Equal(1, hat.A, 3);
        Walk(moves);
        Assert.Equal("won", StageState().Ended);
        Assert.Contains($"sample game: stage {number} won", LogText());
        // Felt as well as heard: the success pattern.
        Assert.Equal(new[] { 0, 20, 20, 80 }, vibratetool.Last?.Timings);
    }

    [Theory]
    [InlineData("up left up up", 0, "lost_thorn", true)]
    [InlineData("up", 41 * 60, "lost_time", false)]
    public void The_stage_is_lost_on_the_thorns_or_when_the_clock_runs_out(string moves, int waitFrames, string why, bool vibration)
    {
        OpenStage();
        Lua($"require('game.prefs').set('vibrate', {(vibration ? "true" : "false")})");
        Walk(moves);
        _host.StepFrames(waitFrames);
        Assert.Equal("lost", StageState().Ended);
        // The failure pattern, only while the player keeps vibration on.
        Assert.Equal(vibration ? new[] { 0, 40, 20, 40, 20, 80, 20, 20 } : null, vibratetool.Last?.Timings);
        Assert.Equal((string?)Lua($"require('game.lang').t('{why}', require('game.heroes').name(require('game.stage').hero, 'cn'))"),
            Widget<Text>("stagewnd/frame/result/box/message").text);
        // The hero stays put once the stage has ended; the back key then goes to the menu too.
        var at = StageState();
        Walk("right");
        Assert.Equal(at, StageState());
        Back();
        Assert.Equal("menu", Top());
    }

    [Fact]
    public void The_back_key_in_the_middle_of_a_stage_returns_to_the_chooser_and_takes_the_world_away()
    {
        OpenStage();
        Walk("up");
        Back();
        Assert.Equal("chooser", Top());
        Assert.Null(Node.Find("stageroot"));
        Assert.Equal(true, Lua("require('game.events').frame == nil"));
        // The chooser's Go starts the stage afresh.
        Click(640, 676);
        Assert.Equal("stage", Top());
        Assert.Equal((2L, 0L, (string?)null), StageState());
    }
}
