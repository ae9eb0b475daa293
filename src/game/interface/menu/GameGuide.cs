using System.Globalization;
using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>
/// The guide ("GameGuide"): a few panels, tagged "Panel", chosen by the buttons beside them, the units' panel
/// first. The back key and the back button return to the main menu; the credits button opens the credits.
/// </summary>
public sealed class GameGuide : Component
{
    public const string SCENE = "GameGuide";
    public const string PANEL_TAG = "Panel";

    public SceneObject? defaultPanel;

    protected override void OnStart()
    {
        foreach (var panel in Engine.Current.Scenes.FindAllWithTag(PANEL_TAG)) panel.SetActive(false);
        defaultPanel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    /// <summary>Shows one panel and hides the others.</summary>
    public void PickPanel(SceneObject panel)
    {
        foreach (var other in Engine.Current.Scenes.FindAllWithTag(PANEL_TAG)) other.SetActive(false);
        panel.SetActive(true);
    }

    public void BackButton() => StartRoutine(LoadingScreen.LoadLevel(MainMenu.SCENE, true, Game.LOADING_TIME));

    public void OpenCredits() => StartRoutine(LoadingScreen.LoadLevel(MainMenu.CREDITS_SCENE, true, Game.LOADING_TIME));
}

/// <summary>
/// What the guide shows of a unit type, read from its unit template: the type, the template's figure, skin and
/// stand animation, and its values. The guide has a page for every unit type whose template (with a figure) is
/// in the content, in <see cref="GuideOrder"/>; a type added to the content later gets its page by itself.
/// </summary>
public sealed class GuideUnit
{
    /// <summary>The order of the guide's pages: the player's army as it is built, the special units, the bosses, the dead.</summary>
    public static readonly Unit.Type[] GuideOrder =
    {
        Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT,
        Unit.Type.VAVUD, Unit.Type.MINION, Unit.Type.ZURAROZUVU_GENERAL, Unit.Type.ARCHER_ELITE, Unit.Type.ZEZOROVU_ELITE,
        Unit.Type.ZEZOROVU_GOLD, Unit.Type.ZEZOROVU_VERAROR, Unit.Type.ZURAROZUVU_ENDLESS_DEADS, Unit.Type.GIANT_LEADER, Unit.Type.GIANT_BOSS,
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_THROWER,
        Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER, Unit.Type.ZOMBIE_KAI, Unit.Type.ZOMBIE_KAI_GIANT,
    };

    /// <summary>Kinds that are no fighters of their own and get no page: the statue and the barricade.</summary>
    public static readonly Unit.Type[] NotInGuide = { Unit.Type.STATUE, Unit.Type.BARRICADE };

    public Unit.Type type;
    public string templateName = "";
    /// <summary>The template's unit, which dresses the figure with its own equipment.</summary>
    public Unit? unit;
    public FigureData? figure;
    public string skin = "";
    public string animation = "";
    /// <summary>The template figure's own scale, so that a giant stands taller than a miner.</summary>
    public float figureScale = 1f;
    public float health, damage;
    public int cost, population;

    public string NameTerm => NameTermOf(type);
    public string RoleTerm => RoleTermOf(type);

    public static string NameTermOf(Unit.Type type) => "guide_name_" + type;
    public static string RoleTermOf(Unit.Type type) => "guide_role_" + type;

    /// <summary>The unit types the guide can have a page for: every type but the statue and the barricade.</summary>
    public static IEnumerable<Unit.Type> GuideTypes()
    {
        foreach (var type in GuideOrder) yield return type;
        foreach (Unit.Type type in Enum.GetValues<Unit.Type>())
            if (Array.IndexOf(GuideOrder, type) < 0 && Array.IndexOf(NotInGuide, type) < 0) yield return type;
    }

    /// <summary>The units of the guide, one per type whose template has a unit with a figure, in the guide's order.</summary>
    public static List<GuideUnit> FromContent()
    {
        var byType = new Dictionary<Unit.Type, GuideUnit>();
        foreach (var path in Resources.PathsUnder(AssetCache.UNITS_FOLDER))
        {
            SceneObject? template;
            try { template = Resources.Load(path); }
            catch (ContentException e)
            {
                Log.Error("The guide leaves out a unit: " + e.Message);
                continue;
            }
            var unit = template?.GetComponentInChildren<Unit>(true);
            var figure = template?.GetComponentInChildren<SkeletalFigure>(true);
            if (template == null || unit == null || figure?.FigureData == null) continue;
            if (Array.IndexOf(NotInGuide, unit.templateType) >= 0 || byType.ContainsKey(unit.templateType)) continue;
            byType[unit.templateType] = new GuideUnit
            {
                type = unit.templateType,
                templateName = template.Name,
                unit = unit,
                figure = figure.FigureData,
                skin = unit.skin,
                animation = unit.standAnimations.Count > 0 ? unit.standAnimations[0] : figure.InitialAnimation,
                figureScale = MathF.Abs(figure.Transform.LocalScale.Y),
                health = unit.maxHealth,
                damage = unit.attackDamage,
                cost = unit.cost,
                population = unit.population,
            };
        }
        var list = new List<GuideUnit>();
        foreach (var type in GuideTypes())
            if (byType.TryGetValue(type, out var entry)) list.Add(entry);
        return list;
    }

    /// <summary>Dresses a figure as the template does: its skin, then the template's own attachments on the equipment slots.</summary>
    public void Dress(InterfaceFigure figure)
    {
        if (skin.Length > 0) figure.SetSkin(skin);
        if (unit == null) return;
        unit.SetSlot(figure, Unit.SLOT_ARROW, unit.slot_arrow1);
        unit.SetSlot(figure, Unit.SLOT_HELMET, unit.slot_helm);
        unit.SetSlot(figure, Unit.SLOT_WEAPON, unit.slot_weapon);
        unit.SetSlot(figure, Unit.SLOT_BAG, unit.slot_bag);
        unit.SetSlot(figure, Unit.SLOT_QUIVER, unit.slot_quiver);
    }

    /// <summary>A value as the guide writes it: a whole number, or a dash for none.</summary>
    public static string Value(float value) => value > 0f ? MathF.Round(value).ToString(CultureInfo.InvariantCulture) : "\u2013";
}

/// <summary>
/// Stands an interface figure in its widget's rectangle, on its bottom edge: the figure is drawn at
/// <see cref="unitsHigh"/> figure units per rectangle height times its own scale, so that the sizes of different
/// units compare, but never taller than the rectangle (the biggest giants are shrunk to fit); it follows the
/// widget when the window changes.
/// </summary>
public sealed class FigureInFrame : Component
{
    public InterfaceFigure? figure;
    /// <summary>How many world units the rectangle's height stands for.</summary>
    public float unitsHigh = 3.2f;
    /// <summary>The figure's own scale (its template's).</summary>
    public float figureScale = 1f;
    /// <summary>The share of the rectangle's height the figure may take at most.</summary>
    public float fill = 0.96f;

    /// <summary>The figure's height in pixels per pixel of scale, as first measured (its standing pose).</summary>
    private float natural;

    protected override void OnLateFrame() => Fit();

    public void Fit()
    {
        if (figure == null || !figure.IsValid) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.ScreenRect;
        // The figure's object follows the transform's scale (the canvas's); the pixel scale adds the rest.
        float canvasScale = MathF.Max(1e-4f, MathF.Abs(figure.Transform.LocalToWorld().M22));
        float wanted = rect.Height / MathF.Max(0.01f, unitsHigh) * figureScale / canvasScale;
        if (natural <= 0f)
        {
            figure.ApplyPose();
            float drawn = figure.ScreenRect.Height;
            if (drawn > 0f && figure.PixelScale > 0f) natural = drawn / figure.PixelScale;
        }
        if (natural > 0f) wanted = MathF.Min(wanted, rect.Height * fill / natural);
        if (float.IsFinite(wanted) && wanted > 0f) figure.PixelScale = wanted;
    }
}

/// <summary>
/// The credits ("Credits"): who made the game, the font and its licence, and the privacy page. The privacy
/// page ships with the game and opens in the desktop's viewer; the community button opens the community's
/// address when one is configured (the setting "communityAddress"), and says so when none is. An address that
/// cannot be opened is told on the screen. The back key and the back button return to the guide.
/// </summary>
public sealed class Credits : Component
{
    public const string SCENE = "Credits";
    public const string COMMUNITY_SETTING = "communityAddress";
    public const string PRIVACY_SETTING = "privacyPolicyAddress";
    /// <summary>The term whose translation names the shipped privacy page of the language (a file under the content folder).</summary>
    public const string PRIVACY_PAGE_TERM = "credits_privacy_page";
    public const string NO_COMMUNITY_TERM = "notice_no_community";
    public const string OPEN_FAILED_TERM = "notice_open_failed";
    public const string BAD_ADDRESS_TERM = "notice_bad_address";
    public const string PAGES_PATH = "Pages";

    [RuntimeOnly] public AddressRequest? request;
    private bool told;

    protected override void OnFrame()
    {
        if (request != null && request.Failed && !told)
        {
            told = true;
            NotInGameYetNotice.Current?.ShowText(string.Format(CultureInfo.InvariantCulture,
                Localization.Translate(request.WasRefused ? BAD_ADDRESS_TERM : OPEN_FAILED_TERM), request.Address));
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (NotInGameYetNotice.IsShowing) NotInGameYetNotice.Current!.Close();
        else BackButton();
    }

    public void BackButton() => StartRoutine(LoadingScreen.LoadLevel(GameGuide.SCENE, true, Game.LOADING_TIME));

    /// <summary>The privacy page: a configured address, else the page shipped with the game in the player's language.</summary>
    public void PrivacyPolicyButton()
    {
        string address = Settings.GetString(PRIVACY_SETTING, "");
        Open(address.Length > 0 ? address : ShippedPageAddress(Localization.Translate(PRIVACY_PAGE_TERM)));
    }

    /// <summary>The invitation to the game's community, when this copy of the game has an address for it.</summary>
    public void CommunityButton()
    {
        string address = Settings.GetString(COMMUNITY_SETTING, "");
        if (address.Length == 0)
        {
            NotInGameYetNotice.Notify(NO_COMMUNITY_TERM);
            return;
        }
        Open(address);
    }

    private void Open(string address)
    {
        request = Application.OpenUrl(address);
        told = false;
    }

    /// <summary>The file address of a page under the content folder ("Pages/privacy-en.html"); none for a path that leaves it.</summary>
    public static string ShippedPageAddress(string page)
    {
        if (page.Length == 0 || !page.StartsWith(PAGES_PATH + "/", StringComparison.Ordinal) || page.Contains("..", StringComparison.Ordinal)
            || page.Contains('\\') || page.Contains(':'))
            return "";
        string file = Path.GetFullPath(Path.Combine(Resources.ContentRoot, page.Replace('/', Path.DirectorySeparatorChar)));
        if (!File.Exists(file))
        {
            Log.Error($"The page {file} is missing.");
            return "";
        }
        return new Uri(file).AbsoluteUri;
    }
}
