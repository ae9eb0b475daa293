using Statuefall.Platform;

namespace Statuefall.Tests.Menus;

public sealed class InfoPagesTests : IDisposable
{
    private readonly MenuHost t = new();

    public void Dispose() => t.Dispose();

    private static InfoPages Pages(int count, out SceneObject left, out SceneObject right)
    {
        var panel = new SceneObject("Panel");
        panel.SetActive(false);
        var pages = new SceneObject("Pages", panel);
        for (int i = 0; i < count; i++) new SceneObject("Page" + (i + 1), pages);
        var info = pages.AddComponent<InfoPages>();
        info.pageNumber = new SceneObject("Number", panel).AddComponent<Text>();
        left = new SceneObject("Left", panel);
        right = new SceneObject("Right", panel);
        info.leftArrow = left;
        info.rightArrow = right;
        info.animator = pages.AddComponent<Animator>();
        panel.SetActive(true);
        return info;
    }

    private static int Shown(InfoPages info) => info.pages.FindIndex(p => p.ActiveSelf);

    [Fact]
    public void One_page_hides_both_arrows_and_counts_one_of_one()
    {
        var info = Pages(1, out var left, out var right);
        t.Host.Step();
        Assert.False(left.ActiveSelf);
        Assert.False(right.ActiveSelf);
        Assert.Equal("Page 1/1", info.pageNumber!.text);
    }

    [Fact]
    public void The_arrows_show_where_there_is_a_page_to_go_and_the_last_page_goes_nowhere()
    {
        var info = Pages(3, out var left, out var right);
        t.Host.Step();
        Assert.Equal((0, false, true, "Page 1/3"), (Shown(info), left.ActiveSelf, right.ActiveSelf, info.pageNumber!.text));
        info.NextPage();
        Assert.Equal((1, true, true, "Page 2/3"), (Shown(info), left.ActiveSelf, right.ActiveSelf, info.pageNumber.text));
        info.NextPage();
        Assert.Equal((2, true, false, "Page 3/3"), (Shown(info), left.ActiveSelf, right.ActiveSelf, info.pageNumber.text));
        info.NextPage();
        Assert.Equal((2, true, false, "Page 3/3"), (Shown(info), left.ActiveSelf, right.ActiveSelf, info.pageNumber.text));
        Assert.Single(info.pages, p => p.ActiveSelf);
        info.PreviousPage();
        info.PreviousPage();
        info.PreviousPage();
        Assert.Equal((0, false, true), (Shown(info), left.ActiveSelf, right.ActiveSelf));
    }

    [Fact]
    public void Opened_again_it_starts_at_its_first_page_and_plays_its_opening_once()
    {
        var info = Pages(4, out _, out _);
        t.Host.Step();
        info.NextPage();
        info.NextPage();
        Assert.True(info.animator!.Enabled);
        t.Host.RunFor(1.1f);
        Assert.False(info.animator.Enabled);

        info.SceneObject.Parent!.SetActive(false);
        info.SceneObject.Parent.SetActive(true);
        Assert.Equal(0, Shown(info));
        Assert.Equal("Page 1/4", info.pageNumber!.text);
        Assert.True(info.animator.Enabled);
    }

    [Fact]
    public void The_counter_follows_the_language()
    {
        var info = Pages(2, out _, out _);
        t.Host.Step();
        Localization.Language = "German";
        Assert.Equal("Seite 1/2", info.pageNumber!.text);
        Localization.Language = "English";
    }
}

public sealed class GameGuideTests : IDisposable
{
    private readonly MenuHost t = new();

    public void Dispose() => t.Dispose();

    private static InfoPages UnitPages => MenuHost.Find<GameGuide>().defaultPanel!.GetComponentInChildren<InfoPages>(true)!;

    [Fact]
    public void The_guide_has_a_page_for_every_unit_type_in_the_content_in_the_guides_order()
    {
        var expected = new List<Unit.Type>();
        foreach (var path in Resources.PathsUnder(AssetCache.UNITS_FOLDER))
        {
            var template = Resources.Load(path)!;
            var unit = template.GetComponentInChildren<Unit>(true);
            if (unit == null || template.GetComponentInChildren<SkeletalFigure>(true)?.FigureData == null) continue;
            if (unit.templateType is Unit.Type.BARRICADE or Unit.Type.STATUE || expected.Contains(unit.templateType)) continue;
            expected.Add(unit.templateType);
        }
        var units = GuideUnit.FromContent();
        Assert.Equal(expected.OrderBy(x => x), units.Select(u => u.type).OrderBy(x => x));
        var order = GuideUnit.GuideTypes().ToList();
        Assert.Equal(units.Select(u => u.type).OrderBy(order.IndexOf), units.Select(u => u.type));
        Assert.Equal(Unit.Type.MINER, units[0].type);
        Assert.DoesNotContain(units, u => u.type == Unit.Type.BARRICADE);

        t.Open(GameGuide.SCENE);
        t.Host.Step();
        Assert.Equal(units.Count, UnitPages.pages.Count);
    }

    [Fact]
    public void A_unit_page_shows_the_figure_idling_its_name_role_and_its_template_values()
    {
        t.Open(GameGuide.SCENE);
        t.Host.RunFor(0.5f);
        var page = UnitPages.pages.Single(p => p.Name == "Zurarozuvu");
        UnitPages.SetPageActive(UnitPages.pages.IndexOf(page));
        t.Host.RunFor(0.5f);
        var template = Resources.Load("Units/Zurarozuvu")!.GetComponent<Unit>()!;

        var figure = page.GetComponentInChildren<InterfaceFigure>()!;
        Assert.True(figure.IsValid);
        Assert.Equal(template.standAnimations[0], figure.State!.GetCurrent(0)!.Animation.Name);
        float before = figure.State.GetCurrent(0)!.TrackTime;
        t.Host.RunFor(0.5f);
        Assert.True(figure.State.GetCurrent(0)!.TrackTime > before, "the figure stands still");
        var stage = page.FindByPath("Stage/Figure")!.GetComponent<RectTransform>()!.ScreenRect;
        var drawn = figure.ScreenRect;
        Assert.True(drawn.Height > stage.Height * 0.25f && drawn.YMax <= stage.YMax + 1f, $"figure {drawn} in {stage}");

        Assert.Equal("Zurarozuvu", page.FindByPath("Name")!.GetComponent<Text>()!.text);
        Assert.Equal(Localization.Translate("guide_role_ZURAROZUVU"), page.FindByPath("Role")!.GetComponent<Text>()!.text);
        string Value(string term) => page.FindByPath("Values/" + term + "/Value")!.GetComponent<Text>()!.text;
        Assert.Equal(template.maxHealth.ToString(System.Globalization.CultureInfo.InvariantCulture), Value("guide_value_health"));
        Assert.Equal(template.attackDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), Value("guide_value_damage"));
        Assert.Equal(template.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), Value("guide_value_cost"));
        Assert.Equal(template.population.ToString(System.Globalization.CultureInfo.InvariantCulture), Value("guide_value_population"));
    }

    [Fact]
    public void Every_figure_wears_its_templates_own_equipment()
    {
        t.Open(GameGuide.SCENE);
        t.Host.Step();
        int dressed = 0;
        var templates = GuideUnit.FromContent().ToDictionary(u => u.templateName, u => u.unit);
        foreach (var page in UnitPages.pages)
        {
            var unit = templates[page.Name]!;
            var figure = page.GetComponentInChildren<InterfaceFigure>(true)!.Figure!;
            foreach (var (slot, attachment) in new[] { (Unit.SLOT_WEAPON, unit.slot_weapon), (Unit.SLOT_HELMET, unit.slot_helm), (Unit.SLOT_QUIVER, unit.slot_quiver), (Unit.SLOT_ARROW, unit.slot_arrow1), (Unit.SLOT_BAG, unit.slot_bag) })
            {
                if (attachment.Length == 0) continue;
                Assert.Equal(attachment, figure.FindSlot(slot)!.AttachmentName);
                dressed++;
            }
        }
        // The archer at least brings its bow, hood, quiver and arrow.
        Assert.True(dressed >= 4, $"{dressed} attachments worn");
    }

    [Fact]
    public void Every_figure_stands_inside_its_frame_and_a_giant_stands_taller_than_a_miner()
    {
        t.Open(GameGuide.SCENE);
        var heights = new Dictionary<string, float>();
        foreach (var page in UnitPages.pages)
        {
            UnitPages.SetPageActive(UnitPages.pages.IndexOf(page));
            t.Host.Step(3);
            var stage = page.FindByPath("Stage/Figure")!.GetComponent<RectTransform>()!.ScreenRect;
            var drawn = page.GetComponentInChildren<InterfaceFigure>()!.ScreenRect;
            Assert.True(drawn.Height > 40f && drawn.YMax <= stage.YMax + 2f && drawn.Y >= stage.Y - 30f, $"{page.Name}: figure {drawn} in {stage}");
            heights[page.Name] = drawn.Height;
        }
        Assert.True(heights["Giant"] > heights["Miner"] * 1.3f, $"giant {heights["Giant"]}, miner {heights["Miner"]}");
    }

    [Fact]
    public void A_unit_template_added_to_the_content_gets_its_page_by_itself()
    {
        // The runner's own template is taken out of a copy of the content, and a copy of the sword fighter's
        // template under the runner's type stands for a unit that lands later.
        var text = File.ReadAllText(Path.Combine(Resources.ContentRoot, "Units", "Zurarozuvu.json"))
            .Replace("\"templateType\": \"ZURAROZUVU\"", "\"templateType\": \"ZOMBIE_RUNNER\"").Replace("\"name\": \"Zurarozuvu\"", "\"name\": \"RunnerStandIn\"");
        var folder = Path.Combine(Path.GetTempPath(), "statuefall-guide-" + Guid.NewGuid().ToString("N"));
        try
        {
            FolderCopy.Copy(Resources.ContentRoot, folder);
            foreach (var file in Directory.GetFiles(Path.Combine(folder, "Units"), "*.json", SearchOption.AllDirectories))
                if (File.ReadAllText(file).Contains("\"templateType\": \"ZOMBIE_RUNNER\"")) File.Delete(file);
            string previous = Resources.ContentRoot;
            Resources.ContentRoot = folder;
            try
            {
                var before = GuideUnit.FromContent();
                Assert.DoesNotContain(before, u => u.type == Unit.Type.ZOMBIE_RUNNER);
                File.WriteAllText(Path.Combine(folder, "Units", "RunnerStandIn.json"), text);
                var units = GuideUnit.FromContent();
                Assert.Equal(before.Count + 1, units.Count);
                Assert.Equal(Unit.Type.ZOMBIE_RUNNER, units.Single(u => u.templateName == "RunnerStandIn").type);
                Assert.True(Localization.HasTerm(GuideUnit.NameTermOf(Unit.Type.ZOMBIE_RUNNER)));
            }
            finally { Resources.ContentRoot = previous; }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Its_tabs_pick_one_panel_and_it_leads_to_the_credits_and_back_to_the_main_menu()
    {
        t.Open(GameGuide.SCENE);
        var guide = MenuHost.Find<GameGuide>();
        var panels = Engine.Current.Scenes.FindAllWithTag(GameGuide.PANEL_TAG);
        Assert.Equal(new[] { guide.defaultPanel! }, panels);
        MenuHost.Press("BasicsTab");
        var shown = Engine.Current.Scenes.FindAllWithTag(GameGuide.PANEL_TAG);
        Assert.Single(shown);
        Assert.Equal("Basics", shown[0].Name);
        Assert.Equal(GuideScenes.BasicsPages.Length, shown[0].GetComponentInChildren<InfoPages>()!.PageCount);
        MenuHost.Press("UnitsTab");
        Assert.Equal(new[] { guide.defaultPanel! }, Engine.Current.Scenes.FindAllWithTag(GameGuide.PANEL_TAG));

        MenuHost.Press("CreditsTab");
        Assert.True(t.WaitFor(Credits.SCENE));
        t.Tap(Key.Escape);
        Assert.True(t.WaitFor(GameGuide.SCENE));
        t.Tap(Key.Escape);
        Assert.True(t.WaitFor(MainMenu.SCENE));
        MenuHost.Press("Guide");
        Assert.True(t.WaitFor(GameGuide.SCENE));
        MenuHost.Press("Back");
        Assert.True(t.WaitFor(MainMenu.SCENE));
    }
}

public sealed class CreditsTests : IDisposable
{
    private readonly MenuHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_credits_page_through_the_makers_the_font_and_its_whole_licence()
    {
        t.Open(Credits.SCENE);
        var pages = MenuHost.Find<InfoPages>();
        Assert.True(pages.PageCount >= 3);
        string licence = File.ReadAllText(Path.Combine(Resources.ContentRoot, "Fonts", "LICENSE-DejaVu.txt"));
        string shown = string.Join(" ", GuideScenes.LicencePages());
        foreach (var sentence in new[] { "Permission is hereby granted, free of charge", "THE FONT SOFTWARE IS PROVIDED \"AS IS\"", "DejaVu changes are in public domain." })
        {
            Assert.Contains(sentence, licence);
            Assert.Contains(sentence, shown);
        }
        Assert.Equal(GuideScenes.LicencePages().Count + 2, pages.PageCount);
    }

    [Fact]
    public void Privacy_opens_the_page_shipped_with_the_game_in_the_players_language()
    {
        t.Open(Credits.SCENE);
        MenuHost.Press("Privacy");
        var opened = Assert.Single(t.Host.AddressOpener.Opened);
        var uri = new Uri(opened);
        Assert.True(uri.IsFile);
        Assert.Equal(Path.GetFullPath(Path.Combine(Resources.ContentRoot, "Pages", "privacy-en.html")), uri.LocalPath);
        Assert.Contains("Nothing", File.ReadAllText(uri.LocalPath));

        Localization.Language = "German";
        MenuHost.Press("Privacy");
        Assert.EndsWith("privacy-de.html", t.Host.AddressOpener.Opened[1]);
        Assert.True(File.Exists(new Uri(t.Host.AddressOpener.Opened[1]).LocalPath));
        Localization.Language = "English";
        Assert.False(NotInGameYetNotice.IsShowing);
    }

    [Fact]
    public void Without_a_community_address_the_button_says_so_and_opens_nothing()
    {
        t.Open(Credits.SCENE);
        MenuHost.Press("Community");
        Assert.Empty(t.Host.AddressOpener.Opened);
        Assert.Equal(Localization.Translate(Credits.NO_COMMUNITY_TERM), MenuHost.NoticeText);
        t.Tap(Key.Escape);
        Assert.False(NotInGameYetNotice.IsShowing);
        Assert.Equal(Credits.SCENE, MenuHost.Active);
    }

    [Theory]
    [InlineData("https://community.example.org/invite?code=a%20b", "https://community.example.org/invite?code=a%20b", false)]
    [InlineData("https://community.example.org/a b", null, true)]
    [InlineData("https://user:secret@example.org/", null, true)]
    [InlineData("ftp://example.org/x", null, true)]
    [InlineData("javascript:alert(1)", null, true)]
    [InlineData("--help", null, true)]
    [InlineData("file:///etc/passwd", "file:///etc/passwd", false)]
    public void A_configured_community_address_is_opened_only_when_it_is_a_web_page_or_a_file(string address, string? opened, bool refused)
    {
        Settings.SetString(Credits.COMMUNITY_SETTING, address);
        t.Open(Credits.SCENE);
        MenuHost.Press("Community");
        t.Host.Step();
        if (opened != null) Assert.Equal(new[] { opened }, t.Host.AddressOpener.Opened);
        else Assert.Empty(t.Host.AddressOpener.Opened);
        Assert.Equal(refused, NotInGameYetNotice.IsShowing);
        if (refused) Assert.Contains(Application.WithoutUserInfo(address), MenuHost.NoticeText);
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains("secret"));
        Assert.DoesNotContain("secret", MenuHost.NoticeText ?? "");
    }

    [Fact]
    public void An_address_the_desktop_cannot_open_is_told_with_the_address_to_go_to()
    {
        Settings.SetString(Credits.COMMUNITY_SETTING, "https://community.example.org/");
        t.Host.AddressOpener.FailWith = "no browser";
        t.Open(Credits.SCENE);
        MenuHost.Press("Community");
        t.Host.Step();
        Assert.Equal(string.Format(Localization.Translate(Credits.OPEN_FAILED_TERM), "https://community.example.org/"), MenuHost.NoticeText);
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no browser"));
    }
}
