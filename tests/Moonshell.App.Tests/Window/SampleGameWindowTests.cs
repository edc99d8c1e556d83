namespace Moonshell.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SampleGameWindowTests(VirtualDisplay display)
{
    /// <summary>Where the first window's title sits on a 1280 × 720 screen, from the top-left (its template's layout).</summary>
    private static readonly (int X, int Y, int Width, int Height) TitleArea = (280, 154, 720, 90);

    [WindowFact]
    public void The_default_run_boots_the_sample_game_and_shows_its_first_window()
    {
        display.Require();
        using var game = new SampleGame();
        var shot = AppWindow.Screenshot(display, 240, "--content", game.ContentFolder);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // The title is drawn in the template's golden yellow (1, 0.82, 0.18) inside its area, and nowhere left of it
        // above the notice line (whose star and coin icons are golden too).
        static bool Golden((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 160 and < 240 && p.B < 110;
        var inTitle = Count(shot, TitleArea, Golden);
        Assert.InRange(inTitle, 1500, TitleArea.Width * TitleArea.Height / 2);
        Assert.Equal(0, Count(shot, (0, 0, 250, 540), Golden));
        Assert.Contains("startup.lauchgame", shot.Output);
        Assert.Contains("update: frame 1,", shot.Output);
    }

    [WindowFact(input: true)]
    public void Clicks_open_the_hero_roster_and_its_back_button_returns_to_the_menu()
    {
        var shot = OnTheRoster((xdo, window) => xdo.Click(window, 60, 54));

        Assert.Contains("sample game: back to menu", shot.Output);
        // The menu is back in front: its purple heroes button, the golden start button and the title.
        static bool Purple((byte R, byte G, byte B) p) => p.B > 150 && p.R is > 70 and < 130 && p.G < 110;
        static bool Gold((byte R, byte G, byte B) p) => p.R > 180 && p.G is > 120 and < 190 && p.B < 60;
        Assert.InRange(Count(shot, (200, 450, 150, 50), Purple), 4000, 150 * 50);
        Assert.InRange(Count(shot, (600, 330, 200, 70), Gold), 6000, 200 * 70);
        Assert.True(Count(shot, TitleArea, p => p.R > 200 && p.G is > 160 and < 240 && p.B < 110) > 1500);
    }

    [WindowFact(input: true)]
    public void The_mouse_wheel_scrolls_the_hero_roster_by_rows()
    {
        var shot = OnTheRoster((xdo, window) => xdo.Wheel(window, 430, 400, 3));

        // The first row, selected, has a golden frame whose left edge runs down from 130 px; three notches take it
        // above the list, while the rows' dark panels still fill the list.
        static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 150 and < 220 && p.B < 120;
        Assert.Equal(0, Count(shot, (58, 140, 8, 70), Gold));
        Assert.InRange(Count(shot, (160, 300, 200, 200), p => p.B > 60 && p.R < 80), 20_000, 200 * 200);
    }

    [WindowFact(input: true)]
    public void The_chooser_goes_onto_the_stage_where_pad_clicks_and_arrow_keys_walk_the_hero()
    {
        var shot = Played(1000, (xdo, window) =>
        {
            xdo.Click(window, 640, 364);
            Thread.Sleep(1500);
            xdo.Click(window, 640, 676);
            Thread.Sleep(2000);
            // The pad's up, up and right, then the up arrow key twice.
            foreach (var (x, y) in new[] { (1115, 465), (1115, 465), (1205, 555) })
            {
                xdo.Click(window, x, y);
                Thread.Sleep(700);
            }
            xdo.Key("Up");
            Thread.Sleep(500);
            xdo.Key("Up");
        });

        Assert.Contains("sample game: stage 1 on level 1 (5 × 9), 40 s", shot.Output);
        Assert.Contains("sample game: the hero steps to (3, 2)", shot.Output);
        Assert.Contains("sample game: the hero steps to (3, 4)", shot.Output);
        // The white hero stands in the middle with the camera behind it; the red thorns and the pad's
        // dark blue up button show on the board around it.
        Assert.InRange(Count(shot, (560, 270, 160, 170), p => p.R > 190 && p.G > 190 && p.B > 190), 1500, 160 * 170 / 2);
        Assert.InRange(Count(shot, (0, 0, 1280, 720), p => p.R > 170 && p.G < 90 && p.B < 100), 1500, 60_000);
        Assert.InRange(Count(shot, (1090, 440, 50, 50), p => p.B > 80 && p.R < 70 && p.G < 80), 1000, 2500);
    }

    [WindowFact]
    public void A_version_file_that_cannot_be_read_leaves_a_running_window_that_says_so()
    {
        display.Require();
        using var game = new SampleGame();
        File.WriteAllBytes(Path.Combine(game.ContentFolder, "d7b82c2d74cf", Moonshell.Core.zxconfig.recordfile), "\0\0\0\0\0\0\0not json"u8.ToArray());
        // The screenshot comes a while after the boot stopped: the window kept running its frames.
        var shot = AppWindow.Screenshot(display, 240, "--content", game.ContentFolder);

        Assert.Contains("版本文件无法使用", shot.Output);
        Assert.DoesNotContain("startup.lauchgame", shot.Output);
        // The two white lines of the message sit along the bottom of the screen.
        var white = Count(shot, (200, 540, 880, 140), p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.InRange(white, 800, 880 * 140 / 2);
    }

    [WindowFact]
    public void An_empty_or_broken_content_folder_leaves_a_window_that_says_so()
    {
        display.Require();
        using var game = new SampleGame();
        var empty = Path.Combine(game.Folder, "empty");
        Directory.CreateDirectory(empty);
        // Broken: the version file and the splash are there, the packages are not.
        foreach (var file in Directory.GetFiles(Path.Combine(game.ContentFolder, "d7b82c2d74cf"), "*.dat")) File.Delete(file);

        var cases = new[] { (Folder: empty, Says: "版本文件无法使用"), (Folder: game.ContentFolder, Says: "文件有问题AssetBundle") };
        foreach (var (folder, says) in cases)
        {
            var shot = AppWindow.Screenshot(display, 240, "--content", folder);
            Assert.Contains(says, shot.Output);
            // Two white lines of the message along the bottom; the rest of the screen is not a blank white sheet.
            var white = Count(shot, (200, 540, 880, 140), p => p.R > 220 && p.G > 220 && p.B > 220);
            Assert.InRange(white, 800, 880 * 140 / 2);
            var whiteAbove = Count(shot, (0, 0, 1280, 500), p => p.R > 220 && p.G > 220 && p.B > 220);
            Assert.True(whiteAbove < 1280 * 500 / 10, $"{whiteAbove} white pixels above the message in {folder}");
        }
    }

    [WindowFact]
    public void A_missing_splash_picture_is_logged_and_leaves_no_white_splash()
    {
        display.Require();
        using var game = new SampleGame();
        File.Delete(Path.Combine(game.ContentFolder, "d7b82c2d74cf", Moonshell.Core.zxconfig.logopath));
        var shot = AppWindow.Screenshot(display, 240, "--content", game.ContentFolder);

        Assert.Contains("the splash picture could not be loaded", shot.Output);
        Assert.Contains("startup.lauchgame", shot.Output);
        var white = Count(shot, (0, 0, 1280, 720), p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(white < 1280 * 720 / 10, $"{white} white pixels");
    }

    [WindowFact(input: true)]
    public void Plain_clicks_and_key_taps_each_reach_the_game_and_sigterm_quits_it_through_the_quit_event()
    {
        display.Require();
        using var game = new SampleGame();
        using var app = AppProcess.Start(["--content", game.ContentFolder, "--data", game.DataFolder], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        var xdo = new XdoTool(display);
        var window = xdo.WaitForWindow("Moonshell");
        Assert.True(app.WaitForOutput("update: frame 1,", TimeSpan.FromSeconds(60)), app.Out + app.Err);

        // The menu's notice panel lies at (300, 128) from the bottom-left, inside it even while the menu zooms
        // in. Each click is one touch that begins on the UI and ends where it began; the next click comes once the game has seen the last.
        for (var i = 1; i <= 3; i++)
        {
            xdo.Click(window, 300, 592);
            Assert.True(app.WaitForOutput("touch: state 13 at (300, 128)", TimeSpan.FromSeconds(10), i), app.Out);
        }
        Assert.Equal(3, app.Count("touch: state 11 at (300, 128)"));
        for (var i = 1; i <= 3; i++)
        {
            xdo.Key("Escape");
            Assert.True(app.WaitForOutput("escape: back key pressed", TimeSpan.FromSeconds(10), i), app.Out);
        }

        app.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        Assert.Equal(143, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("quit: the application is closing", app.Out);
    }

    [WindowFact(input: true)]
    public void A_story_page_mid_turn_keeps_its_size_and_place_inside_the_clips()
    {
        display.Require();
        // A twenty-second turn, shot fifteen seconds in.
        using var game = SlowStory("20");
        var shot = TurningTheStory(game, turns: 1, TimeSpan.FromSeconds(15));
        Assert.Contains("sample game: screen story opened", shot.Output);
        Assert.DoesNotContain("sample game: story at page", shot.Output);
        // The book's frame spans 219…1061 across and 104…676 down, its pages 240…1041 and 120…660. Mid-turn the pages
        // keep their size in the clips that hold them: none reaches above the book, and the outer part of the
        // right side still shows a page down to the book's foot.
        static bool Paper((byte R, byte G, byte B) p) => p.R > 225 && p.G > 215 && p.B is > 180 and < 225;
        Assert.Equal(0, Count(shot, (240, 0, 800, 100), Paper));
        Assert.InRange(Count(shot, (880, 440, 140, 200), Paper), 140 * 200 * 9 / 10, 140 * 200);
        // On the first spread there is no page to go back to: that button is greyed, the next-page one is not.
        static bool Teal((byte R, byte G, byte B) p) => p.G > p.R + 50;
        static bool Grey((byte R, byte G, byte B) p) => p.G < 110 && Math.Abs(p.G - p.R) < 25;
        Assert.True(Count(shot, (150, 380, 30, 12), Grey) > 30 * 12 * 9 / 10, $"previous-page button {shot.At(165, 386)}");
        Assert.True(Count(shot, (1190, 380, 30, 12), Teal) > 30 * 12 * 9 / 10, $"next-page button {shot.At(1205, 386)}");
    }

    [WindowFact(input: true)]
    public void A_story_page_turning_from_the_second_spread_is_cut_along_its_slanted_fold()
    {
        display.Require();
        // Six-second turns and one colour per record (pages 4, 5, 6 green, blue, red) show which page is where.
        using var game = SlowStory("6", "zimage.setcolor(page, nil, index % 3 == 0 and 255 or 0, index % 3 == 1 and 255 or 0, index % 3 == 2 and 255 or 0, 255)");
        var shot = TurningTheStory(game, turns: 2, TimeSpan.FromSeconds(1.2));
        Assert.Contains("sample game: story at page 3", shot.Output);
        Assert.DoesNotContain("sample game: story at page 5", shot.Output);

        // Mid-turn the corner is lifted, so the fold leans: across the right page, the page underneath (red)
        // starts further right near the top than near the foot. A clip cut square to the screen would start it
        // at one x on every row.
        static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 90;
        int FirstRed(int y)
        {
            for (var x = 645; x < 1036; x++)
                if (Red(shot.At(x, y))) return x;
            return 1036;
        }
        var (top, foot) = (FirstRed(140), FirstRed(580));
        Assert.True(foot < 1036, "the page underneath does not show at the foot of the right page");
        Assert.True(top > foot + 15, $"the page underneath starts at x {top} near the top and {foot} near the foot");
    }

    /// <summary>
    /// Opens the story from the menu and clicks its next-page button <paramref name="turns"/> times, each once the
    /// turn before has ended; the shot comes <paramref name="into"/> after the last click. Timed in seconds, as the
    /// turn is, so a slow frame rate does not move the moment.
    /// </summary>
    private AppWindow.Shot TurningTheStory(SampleGame game, int turns, TimeSpan into)
    {
        var xdo = new XdoTool(display);
        var wait = TimeSpan.FromSeconds(60);
        return AppWindow.ScreenshotWhen(display, (window, app) =>
        {
            // Each screen zooms in for a moment before it takes clicks.
            Assert.True(app.WaitForOutput("sample game: screen menu opened", wait), app.Out);
            Thread.Sleep(1000);
            xdo.Click(window, 510, 478);
            Assert.True(app.WaitForOutput("sample game: screen story opened", wait), app.Out);
            Thread.Sleep(1000);
            for (var i = 0; i < turns; i++)
            {
                if (i > 0) Assert.True(app.WaitForOutput($"sample game: story at page {2 * i + 1}", wait), app.Out);
                xdo.Click(window, 1160, 365);
            }
            Thread.Sleep(into);
            app.ShootNow();
        }, "--content", game.ContentFolder);
    }

    /// <summary>The sample game with its story book's turns lasting <paramref name="seconds"/>, and optionally each page's render line replaced.</summary>
    private static SampleGame SlowStory(string seconds, string? render = null)
    {
        using var source = new TempFolder("moonshell-slowbook-");
        SampleGameUpdateTests.CopyFolder(SampleGame.SourceFolder, source.Path);
        var prefab = Path.Combine(source.Path, "Assets", "allres", "ui", "story", "storywnd.prefab");
        File.WriteAllText(prefab, File.ReadAllText(prefab).Replace("\"aniTime\": 0.6", $"\"aniTime\": {seconds}", StringComparison.Ordinal));
        if (render is not null)
        {
            var script = Path.Combine(source.Path, "Assets", "allzclua", "game", "story.bytes");
            var lines = File.ReadAllLines(script).Select(l => l.Contains("zimage.setcolor(page", StringComparison.Ordinal) ? "        " + render : l);
            File.WriteAllLines(script, lines);
        }
        return new SampleGame(source.Path);
    }

    /// <summary>Runs the game and, once its menu is up, plays <paramref name="steps"/>; the shot comes at frame <paramref name="frames"/>.</summary>
    private AppWindow.Shot Played(int frames, Action<XdoTool, string> steps)
    {
        display.Require();
        using var game = new SampleGame();
        var xdo = new XdoTool(display);
        return AppWindow.ScreenshotWhile(display, frames, window =>
        {
            // The splash fades for a second before the scripts start.
            Thread.Sleep(2500);
            steps(xdo, window);
        }, "--content", game.ContentFolder);
    }

    /// <summary>The menu's heroes button, then <paramref name="then"/> on the roster.</summary>
    private AppWindow.Shot OnTheRoster(Action<XdoTool, string> then)
    {
        var shot = Played(900, (xdo, window) =>
        {
            xdo.Click(window, 250, 478);
            Thread.Sleep(1500);
            then(xdo, window);
        });
        Assert.Contains("sample game: screen roster opened", shot.Output);
        return shot;
    }

    private static int Count(AppWindow.Shot shot, (int X, int Y, int Width, int Height) r, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}
