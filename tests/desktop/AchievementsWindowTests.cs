using Statuefall.Platform;

namespace Statuefall.Desktop.Tests;

/// <summary>Where the achievements scene's parts lie in the 1280 × 720 window (pixels from the top left), as its layout puts them.</summary>
public sealed class AchievementsSpots
{
    public sealed record Card(string Name, (int X, int Y) Frame, (int X0, int Y0, int X1, int Y1) Check, (int X, int Y) Picture, int PictureSize);

    public (int X, int Y) Back;
    public List<Card> Cards = new();

    /// <summary>Points of the list, away from the loading label, where the loading overlay shows.</summary>
    public static readonly (int X, int Y)[] OverlayPoints = { (120, 300), (1160, 300), (640, 660), (300, 520) };

    /// <summary>The loading overlay's cover over a dark scene.</summary>
    public const string OverlayColour = "#121518";

    /// <summary>Lays the scene out headless on a 1280 × 720 screen and notes the first ten cards.</summary>
    public static AchievementsSpots Measure()
    {
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        using var host = new HeadlessHost();
        GameBoot.Register(host.Engine);
        host.LoadScene(AchievementsMenu.SCENE);
        host.Step(2);
        var menu = SceneObject.FindFirst<AchievementsMenu>()!;
        var spots = new AchievementsSpots();
        foreach (var button in SceneObject.FindAll<Button>())
            if (button.SceneObject.Name == "BackButton") spots.Back = At(button.SceneObject, 0.5f, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            var card = menu.cards[i];
            var check = card.check!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            var picture = card.image!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            var (cx0, cy0) = Window(check.X, check.YMax);
            var (cx1, cy1) = Window(check.XMax, check.Y);
            spots.Cards.Add(new Card(card.SceneObject.Name, At(card.SceneObject, 0.004f, 0.5f), (cx0, cy0, cx1, cy1),
                At(card.image.SceneObject, 0.5f, 0.5f), (int)MathF.Min(picture.Width, picture.Height)));
        }
        return spots;
    }

    private static (int, int) At(SceneObject widget, float fx, float fy)
    {
        var r = widget.GetComponent<RectTransform>()!.ScreenRect;
        return Window(r.X + r.Width * fx, r.Y + r.Height * fy);
    }

    private static (int, int) Window(float x, float y) => ((int)x, WindowHost.StartHeight - 1 - (int)y);

    public static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}

/// <summary>The achievements scene captured in the real window, with a data folder holding a few unlocks.</summary>
public sealed class AchievementsCaptureFixture : SceneCapture
{
    /// <summary>Unlocked among the first ten cards (a stored false counts as locked).</summary>
    public static readonly string[] Unlocked = { "FINISH_NORMAL", "FIRST_KILL_AS_ZURAROZUVU", "FIRST_KILL_AS_REVIVURI", "DAMAGE_FROM_BEHIND" };

    public AchievementsCaptureFixture() : base("achievements")
    {
        Spots = AchievementsSpots.Measure();
        var store = new FileSettingsStore(Path.Combine(FileSettingsStore.DataDirectory(DataDir), "settings.json"));
        store.SetString("achievements", "{\"achievementsUnlocked\":{\"FINISH_NORMAL\":true,\"FIRST_KILL_AS_ZURAROZUVU\":true," +
            "\"FIRST_KILL_AS_REVIVURI\":true,\"DAMAGE_FROM_BEHIND\":true,\"FINISH_HARD\":false}}");
        store.Save();
        Run = Capture(AchievementsMenu.SCENE, 60, "achievements.png");
        var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep) && File.Exists(Run.File))
        {
            Directory.CreateDirectory(keep);
            File.Copy(Run.File, Path.Combine(keep, "achievements.png"), overwrite: true);
        }
    }

    public AchievementsSpots Spots { get; }
    public Shot Run { get; }
}

public sealed class AchievementsCaptureTests : IClassFixture<AchievementsCaptureFixture>
{
    private readonly AchievementsCaptureFixture run;

    public AchievementsCaptureTests(AchievementsCaptureFixture run) => this.run = run;

    private static bool Near(PngImage image, int x, int y, string hex, int tolerance)
    {
        var (r, g, b, _) = image[x, y];
        int er = Convert.ToInt32(hex.Substring(1, 2), 16), eg = Convert.ToInt32(hex.Substring(3, 2), 16), eb = Convert.ToInt32(hex.Substring(5, 2), 16);
        return Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
    }

    [Fact]
    public void The_cards_show_their_frames_and_their_own_pictures()
    {
        var image = run.Run.Picture;
        foreach (var card in run.Spots.Cards)
        {
            Assert.True(Near(image, card.Frame.X, card.Frame.Y, "#C9A54A", 12), $"no card frame for {card.Name} at {card.Frame}: {image[card.Frame.X, card.Frame.Y]}");
            // The medal's rim and disc, in the colours of this achievement's picture.
            var medal = Sprites.Get("Achievements/" + card.Name)!;
            int rim = (int)(0.43f * card.PictureSize), disc = (int)(0.37f * card.PictureSize);
            string rimColour = AchievementsSpots.Hex(medal.shapes[1].color), discColour = AchievementsSpots.Hex(medal.shapes[2].color);
            Assert.True(Near(image, card.Picture.X, card.Picture.Y - rim, rimColour, 14), $"{card.Name}: rim {image[card.Picture.X, card.Picture.Y - rim]} is not {rimColour}");
            Assert.True(Near(image, card.Picture.X, card.Picture.Y - disc, discColour, 14), $"{card.Name}: disc {image[card.Picture.X, card.Picture.Y - disc]} is not {discColour}");
        }
    }

    [Fact]
    public void A_check_mark_shows_exactly_on_the_unlocked_cards()
    {
        var image = run.Run.Picture;
        foreach (var card in run.Spots.Cards)
        {
            int green = 0;
            for (int y = card.Check.Y0; y <= card.Check.Y1; y++)
                for (int x = card.Check.X0; x <= card.Check.X1; x++)
                    if (Near(image, x, y, "#9BE07A", 20)) green++;
            bool unlocked = AchievementsCaptureFixture.Unlocked.Contains(card.Name);
            Assert.True(unlocked ? green > 60 : green == 0, $"{card.Name}: {green} green pixels in its check box");
        }
    }

    [Fact]
    public void The_title_and_the_back_button_stand_in_the_header()
    {
        var image = run.Run.Picture;
        Assert.True(Near(image, run.Spots.Back.X - 60, run.Spots.Back.Y, "#A8322D", 10), $"no back button at {run.Spots.Back}");
        int gold = 0;
        for (int y = 20; y < 80; y++)
            for (int x = 500; x < 780; x++)
                if (Near(image, x, y, "#F2C230", 40)) gold++;
        Assert.True(gold > 200, $"only {gold} title pixels");
    }
}

/// <summary>
/// A scripted player on the real window: the program runs on a display of its own with a fresh data folder
/// while the fixture's script plays it; what went wrong and what the program wrote are kept for the checks.
/// </summary>
public abstract class WindowPlay : IDisposable
{
    protected WindowPlay(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"statuefall-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public VirtualDisplay Display { get; } = new();
    public string Folder { get; }
    public string Problem { get; protected set; } = "";
    protected string ProgramLog { get; set; } = "";

    /// <summary>
    /// Runs the program in a window at its own pace (not in capture mode, so game time keeps up with real time
    /// on a slow display) with the arguments and a data folder of the fixture's while the script plays it;
    /// then stops it.
    /// </summary>
    protected void Play(string[] args, Action<X11Session, IntPtr> script)
    {
        var output = new System.Text.StringBuilder();
        System.Diagnostics.Process? game = null;
        try
        {
            var all = args.Concat(new[] { "--data-dir", Path.Combine(Folder, "data") }).ToArray();
            game = DesktopProgram.StartInWindow(Display.Name, output, all);
            using var x = new X11Session(Display.Name);
            var window = Wait(() => x.FindWindow(WindowHost.Title), w => w != IntPtr.Zero, 60, 100);
            if (window == IntPtr.Zero) { Problem = "no window appeared"; return; }
            script(x, window);
        }
        catch (Exception e) { Problem = e.ToString(); }
        finally
        {
            if (game != null)
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(10000);
                game.Dispose();
            }
            lock (output) ProgramLog = output.ToString();
        }
    }

    /// <summary>Reads again and again, a pause apart, until the reading is done or the seconds are up; the last reading.</summary>
    protected static T Wait<T>(Func<T> read, Func<T, bool> done, double seconds, int pauseMs)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var value = read();
        while (!done(value) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(pauseMs);
            value = read();
        }
        return value;
    }

    protected static Grab Shot(X11Session x, IntPtr window) => x.Capture(window, WindowHost.StartWidth, WindowHost.StartHeight);

    public virtual string Log => Problem + "\n" + ProgramLog;

    public void Dispose()
    {
        Display.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The achievements scene in the real window: the pointer clicks the back button, and the window is watched
/// (on a second connection, while the click goes on) for the loading overlay and then for the main menu.
/// </summary>
public sealed class AchievementsBackFixture : WindowPlay
{
    public bool MenuShown, OverlayShown, FirstSceneShown, OverlayGone;

    public AchievementsBackFixture() : base("achievements-back")
    {
        var spots = AchievementsSpots.Measure();
        var menuSpots = MenuSpots.Measure(WindowHost.StartWidth, WindowHost.StartHeight);
        Play(new[] { "--scene", AchievementsMenu.SCENE }, (hands, window) =>
        {
            using var eyes = new X11Session(Display.Name);
            var card = spots.Cards[0];
            bool menu(Grab g) => g.IsNear(card.Frame.X, card.Frame.Y, "#C9A54A", 12) && g.IsNear(spots.Back.X - 60, spots.Back.Y, "#A8322D", 10);
            bool overlay(Grab g) => AchievementsSpots.OverlayPoints.All(p => g.IsNear(p.X, p.Y, AchievementsSpots.OverlayColour, 14));
            bool firstScene(Grab g) => g.IsNear(menuSpots["PlayFace"].X, menuSpots["PlayFace"].Y, "#4E8A3A", 16) && g.IsNear(menuSpots["GuideFace"].X, menuSpots["GuideFace"].Y, "#4A3526", 20);

            MenuShown = menu(Wait(() => Shot(eyes, window), menu, 90, 100));
            if (!MenuShown) { Problem = "the achievements never showed"; return; }

            var click = Task.Run(() => hands.Click(window, spots.Back.X, spots.Back.Y));
            OverlayShown = overlay(Wait(() => Shot(eyes, window), overlay, 20, 5));
            click.Wait();
            var after = Wait(() => Shot(eyes, window), g => firstScene(g) && !overlay(g), 90, 100);
            FirstSceneShown = firstScene(after);
            OverlayGone = !overlay(after);
        });
    }
}

public sealed class AchievementsBackTests : IClassFixture<AchievementsBackFixture>
{
    private readonly AchievementsBackFixture run;

    public AchievementsBackTests(AchievementsBackFixture run) => this.run = run;

    [Fact]
    public void The_back_button_shows_the_loading_overlay_and_then_the_main_menu()
    {
        Assert.True(run.MenuShown, run.Log);
        Assert.True(run.OverlayShown, "the loading overlay never showed\n" + run.Log);
        Assert.True(run.FirstSceneShown, "the main menu never showed\n" + run.Log);
        Assert.True(run.OverlayGone, "the overlay stayed over the main menu\n" + run.Log);
    }
}

/// <summary>
/// Level 1 played in the real window by a scripted player who closes the scroll and keeps clicking the miner
/// button: the eighth miner brings the "Full Economy" pop-up at the top of the screen.
/// </summary>
public sealed class FullEconomyFixture : WindowPlay
{
    public bool PopupShown;
    public int MinerClicks;
    public (int X, int Y) Frame, Rim, TitleFrom, TitleTo;

    /// <summary>The picture in which the pop-up was seen (or the last one looked at).</summary>
    public Grab? Seen { get; private set; }

    public FullEconomyFixture() : base("popup")
    {
        var hud = HudSpots.Measure();
        MeasureBanner();
        var centre = HudBuilder.BuildButtonCentre(0);
        (int X, int Y) miner = ((int)centre.X, WindowHost.StartHeight - 1 - (int)centre.Y);
        Play(new[] { "--scene", "Game", "--level", "Level1" }, (x, window) =>
        {
            bool paper(Grab g) => g.IsNear(hud.Parchment.X, hud.Parchment.Y, "#EAD9B0", 12);
            bool popup(Grab g) => g.IsNear(Frame.X, Frame.Y, "#C9A54A", 12) && g.IsNear(Rim.X, Rim.Y, "#E8C04A", 14);

            Wait(() => Shot(x, window), paper, 90, 100);
            x.Click(window, hud.ToBattle.X, hud.ToBattle.Y);
            if (paper(Wait(() => Shot(x, window), g => !paper(g), 20, 100))) { Problem = "the scroll did not close"; return; }

            // Like a player waiting for gold: click the miner button again and again until the notice comes. The
            // gold comes at the match's pace, which a busy machine slows down: wait long, stop once it shows.
            Seen = Wait(() =>
            {
                x.Click(window, miner.X, miner.Y);
                MinerClicks++;
                return Shot(x, window);
            }, popup, 300, 0);
            PopupShown = popup(Seen);
            var keep = Environment.GetEnvironmentVariable("STATUEFALL_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                Seen.Save(Path.Combine(keep, "full-economy.ppm"));
            }
        });
    }

    /// <summary>Lays the pop-up's banner out headless on a 1280 × 720 screen.</summary>
    private void MeasureBanner()
    {
        Screen.Set(WindowHost.StartWidth, WindowHost.StartHeight, 96f);
        using var host = new HeadlessHost();
        var popup = SceneObject.Instantiate(Resources.Load(AchievementPopup.TEMPLATE_PATH)!).GetComponent<AchievementPopup>()!;
        var banner = popup.banner!.GetComponent<RectTransform>()!.ScreenRect;
        var picture = popup.achievementImage!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var title = popup.title!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        int top(float y) => WindowHost.StartHeight - 1 - (int)y;
        Frame = ((int)banner.X + 2, top(banner.Center.Y));
        Rim = ((int)picture.Center.X, top(picture.Center.Y + 0.43f * MathF.Min(picture.Width, picture.Height)));
        TitleFrom = ((int)title.X, top(title.YMax));
        TitleTo = ((int)(title.X + 260), top(title.Y));
    }

    public override string Log => $"{Problem}\nminer clicks {MinerClicks}; frame {Frame}, rim {Rim}\n{ProgramLog}";
}

public sealed class FullEconomyWindowTests : IClassFixture<FullEconomyFixture>
{
    private readonly FullEconomyFixture run;

    public FullEconomyWindowTests(FullEconomyFixture run) => this.run = run;

    [Fact]
    public void The_eighth_miner_brings_the_full_economy_pop_up_with_its_title()
    {
        Assert.True(run.PopupShown, "no pop-up showed\n" + run.Log);
        var shot = run.Seen!;
        int gold = 0;
        for (int y = run.TitleFrom.Y; y <= run.TitleTo.Y; y++)
            for (int x = run.TitleFrom.X; x <= run.TitleTo.X; x++)
                if (shot.IsNear(x, y, "#F2C230", 40)) gold++;
        Assert.True(gold > 150, $"only {gold} pixels of the title\n{run.Log}");
    }
}
