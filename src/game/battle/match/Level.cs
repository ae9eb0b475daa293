/*
 * Holds the data of one battle and turns it into a playable field. LoadLevel makes the level the
 * running one and builds the scenery, which moves the screen edges to the ends of the foreground;
 * the statues and walls are then measured from those edges, so that order must stay. LoadAi works
 * on the statues LoadLevel has put into Game, so it belongs after it. During the match OnFrame
 * runs the rules and OnLateFrame slides the middleground, using the boxes LoadBackground measured.
 * Most links to the rest of the match go through Game.instance, and the code that can do without
 * it tests for null.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// One battle: its texts, its rules, each side's settings, the timed enemy groups, the scenery and the music.
/// Special levels derive from it and override its virtual operations. Its per-frame rules are in LevelRules.cs.
/// </summary>
public partial class Level : Component
{
    /// <summary>
    /// A level's game type is not a field: GetGameType answers it, so a special level changes it by
    /// overriding that method.
    /// </summary>
    public enum GAME_TYPE { CAMPAIGN = 0, TOURNAMENT = 1, ENDLESS_DEADS = 2 }
    /// <summary>
    /// DEFENCE removes the enemy's statue, lets beaten enemies run home and suppresses the attack
    /// tip. LAST_MAN_STANDING decides the match by population; the other values share the statue
    /// rule in UpdateWinCondition.
    /// </summary>
    public enum LEVEL_TYPE { STANDARD = 0, DEFENCE = 1, ATTACK = 2, ARENA = 3, LAST_MAN_STANDING = 4 }
    public enum GOLD_DISTRIBUTION_TYPE { STANDARD = 0, NONE = 1, GOLD_RUSH = 2, LIMITED = 3 }

    // ---- class-wide values ----
    public static int MINER_BUILD_TARGET = 5;
    /// <summary>
    /// These targets are the fallback for GetTeamAiBuildTargetForUnit when a level lists no target
    /// for the type. They are static, so a change applies to both teams and outlives the level.
    /// </summary>
    public static int ZURAROZUVU_BUILD_TARGET = 3;
    /// <summary>
    /// Used for Unit.Type.ARCHER.
    /// </summary>
    public static int DUZUZADI_BUILD_TARGET = 3;
    public static int ZEZOROVU_BUILD_TARGET = 3;
    public static int GIANT_BUILD_TARGET = 3;
    public static int REVIVURI_BUILD_TARGET = 3;
    /// <summary>
    /// The base number at difficulty 1; each further step of CampaignData.difficulty adds one.
    /// </summary>
    public static int VAVUD_BUILD_TARGET = 5;
    /// <summary>
    /// The running level, set by LoadLevel. It can still refer to a destroyed component, so
    /// LoadLevel tests Exists before it destroys the previous level.
    /// </summary>
    public static Level? instance;

    // ---- instance fields, in declared order ----
    [ContentName(ContentNameKind.Text)] public string title = "";
    public LEVEL_TYPE levelType;
    public GOLD_DISTRIBUTION_TYPE goldDistrubtionType;
    [ContentName(ContentNameKind.Text)] public string description = "";
    [ContentName(ContentNameKind.Text)] public string toWin = "";
    [ContentName(ContentNameKind.Text)] public string tip = "";
    [ContentName(ContentNameKind.Text)] public string winMessage = "";
    /// <summary>
    /// Settings for the player's side, not the Team that fights: LoadAi copies the starting gold to
    /// the Game's team. With the campaign finished, LoadLevel replaces the unit types here.
    /// </summary>
    public TeamVariables friendlyTeam = new();
    public TeamVariables enemyTeam = new();
    /// <summary>
    /// Null until LoadAi makes it; LevelUpdate runs it once the match has started.
    /// </summary>
    [RuntimeOnly] public TeamAi? enemyAi;
    /// <summary>
    /// LoadAi does not set this one; LevelUpdate runs it when it is not null.
    /// </summary>
    [RuntimeOnly] public TeamAi? friendlyAi;
    public AudioClip? backgroundMusic;
    public SceneObject? backgroundTemplate;
    public SceneObject? middlegroundTemplate;
    public SceneObject? foregroundTemplate;
    public bool isDebugLevel;
    public bool hasInstantBuild;
    /// <summary>
    /// Sum of the frame times while no side has won and pauseSpawnGroups is off. It also counts
    /// before the match has started.
    /// </summary>
    [RuntimeOnly] public float spawnGroupTimer;
    /// <summary>
    /// Stops the timer, not the groups: one whose time has already passed is still built, and so is
    /// the last stand.
    /// </summary>
    public bool pauseSpawnGroups;
    public bool isInRailsTutorial;
    /// <summary>
    /// The term shown last. Hiding the box does not clear it, so the same term stays suppressed
    /// until another one has been shown.
    /// </summary>
    [RuntimeOnly] public string currentMessage = "";
    [RuntimeOnly] public Personality? personality;
    /// <summary>
    /// A fraction of the enemy statue's maxHealth: with 0.3 and a maximum of 1000, the last stand
    /// comes once health drops below 300.
    /// </summary>
    public float castleHealthPercentageToSpawnDesperationSpawnGroup = 0.3f;
    public SpawnGroup desperationSpawnGroup = new();
    public bool useLazerOnDesperation;
    /// <summary>
    /// World box of the counted foreground renderers. It sets the screen edges and the camera's
    /// travel in the parallax.
    /// </summary>
    [RuntimeOnly] public Bounds foregroundBounds;
    [RuntimeOnly] public Bounds middlegroundBounds;
    /// <summary>
    /// Only the X part is used: XMin is the middleground object's leftmost position, Width the
    /// distance it slides.
    /// </summary>
    [RuntimeOnly] public Rect middlegroundMovingArea;
    [RuntimeOnly] public SceneObject? backgroundObject;
    [RuntimeOnly] public SceneObject? middlegroundObject;
    [RuntimeOnly] public SceneObject? foregroundObject;
    public SpriteDrawing? clubManSprite;
    public bool hasBarricades;
    public List<LootBoxData.LootBoxItem> rewards = new();

    /// <summary>One side's settings for this level.</summary>
    [Serializable]
    public sealed class TeamVariables
    {
        public SceneObject? statue;
        public int statueHealth;
        public int startingGold;
        public int aiAttackMilitaryPopulationTarget;
        public List<Unit.Type> unitTypes = new();
        public List<Unit.Type> startingUnits = new();
        public List<UnitOverrides> customUnits = new();
        public List<AiBuildTarget> buildTargets = new();
        public List<SpawnGroup> spawnGroups = new();
        public string sash = "";
    }

    /// <summary>
    /// A level's own target for one unit type. It replaces the class-wide default even when the
    /// number is 0.
    /// </summary>
    [Serializable]
    public sealed class AiBuildTarget
    {
        public Unit.Type unitType;
        public int numberOfUnit;
    }

    [Serializable]
    public sealed class UnitOverrides
    {
        public Unit.Type unit;
        public string slot_helm = "";
        public string slot_weapon = "";
        public string slot_quiver = "";
        public string slot_bag = "";
        public string slot_arrow = "";
        public float damageMultiplier = 1f;
        public float healthMultiplier = 1f;
        public float minerBagSizeMultiplier = 1f;
        public float minerMiningRateMultiplier = 1f;
        public Varnak.Skin? skin;
    }

    /// <summary>
    /// Units brought in together, either when the spawn timer passes their time or as the last
    /// stand, which ignores the time.
    /// </summary>
    [Serializable]
    public sealed class SpawnGroup
    {
        /// <summary>
        /// Set after the group is built, so that the per-frame check does not build it again.
        /// </summary>
        public bool hasSpawned;
        /// <summary>
        /// Compared strictly with spawnGroupTimer: a group at 0 comes as soon as the timer has
        /// moved above 0.
        /// </summary>
        public float time;
        public bool doesAlwaysAttack;
        public List<Unit.Type> units = new();
    }

    public const string WALL_TEMPLATE = "Wall";
    /// <summary>Distance of a statue from the inner side of its screen edge.</summary>
    public const float STATUE_DISTANCE_FROM_EDGE = 7f;
    /// <summary>Distance of a wall from the inner side of its screen edge; walls stand one unit behind the band's depth 0.</summary>
    public const float WALL_DISTANCE_FROM_EDGE = 1.7f;
    public const float WALL_DEPTH = -1f;
    /// <summary>Background renderers narrower than this do not count towards the background's box.</summary>
    public const float MIN_BACKGROUND_WIDTH = 10f;

    /// <summary>
    /// Level13 offers the same units as the general list below, but without REVIVURI.
    /// </summary>
    private static readonly Unit.Type[] finishedCampaignUnitsLevel13 =
        { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.GIANT };
    private static readonly Unit.Type[] finishedCampaignUnits =
        { Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT };

    /// <summary>A new run of the application: no level is running.</summary>
    public static void ResetForNewRun() => instance = null;

    // ---- virtual operations, in slot order ----

    public virtual GAME_TYPE GetGameType() => GAME_TYPE.CAMPAIGN;

    /// <summary>On a defence level the player has won: the enemy's units run back to their side.</summary>
    public virtual bool ShouldRunHome(Unit unit)
    {
        // The null test on winningTeam matters: without it, an undecided match with no friendly
        // team would compare null with null and count as won.
        var game = Game.instance;
        return levelType == LEVEL_TYPE.DEFENCE && game != null && unit.team != null && unit.team == game.enemyTeam
            && game.winningTeam != null && game.winningTeam == game.friendlyTeam;
    }

    /// <summary>Units of the winning side cheer, except giants, zombies and the vavud; in the endless mode only once the player has won.</summary>
    public virtual bool ShouldUnitCheer(Unit unit)
    {
        var game = Game.instance;
        var winner = game?.winningTeam;
        // The game! is sound because a winner that is not null can only have come from an existing
        // game.
        if (GetGameType() == GAME_TYPE.ENDLESS_DEADS && (winner == null || winner != game!.friendlyTeam)) return false;
        // The type is checked before the side, so these units do not cheer even when their own
        // team has won.
        switch (unit.type)
        {
            case Unit.Type.GIANT:
            case Unit.Type.GIANT_BOSS:
            case Unit.Type.GIANT_LEADER:
            case Unit.Type.ZOMBIE:
            case Unit.Type.ZOMBIE_RISER:
            case Unit.Type.ZOMBIE_TANK:
            case Unit.Type.ZOMBIE_THROWER:
            case Unit.Type.ZOMBIE_KAI:
            case Unit.Type.VAVUD:
            case Unit.Type.ZOMBIE_KAI_GIANT:
                return false;
        }
        return winner != null && unit.team == winner;
    }

    /// <summary>
    /// A hook for special levels to hold units in place.
    /// </summary>
    public virtual bool ShouldUnitStandStill(Unit unit) => false;

    /// <summary>One enemy unit built now, with both multipliers at 1.</summary>
    public virtual Unit SpawnUnit(Unit.Type type)
    {
        // Needs a running Game. The multipliers are set after building, so they replace the values
        // the unit got there. BuildGroup does not pass through here; RiserSpawn does.
        var unit = Game.instance!.enemyTeam.BuildUnit(type, true, false);
        unit.healthMutliplier = 1f;
        unit.damageMultiplier = 1f;
        return unit;
    }

    /// <summary>Builds the three scenery layers; the field then spans exactly the foreground.</summary>
    public virtual void LoadBackground()
    {
        // Without a Game the layers are still built; just the screen edges and the music are left
        // alone.
        var game = Game.instance;
        if (backgroundTemplate != null)
        {
            // Looked up before the new object takes the same tag, otherwise the search could
            // return the new one.
            var placeholder = SceneObject.FindWithTag("Background");
            var camera = Camera.Main;
            // As a child of the camera the background travels with the view.
            var background = camera != null ? Instantiate(backgroundTemplate, camera.SceneObject) : Instantiate(backgroundTemplate);
            background.Name = "Background";
            background.Tag = "Background";
            // The box starts as a point at the world origin, so the origin is part of it whatever
            // the renderers cover.
            var box = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var renderer in background.GetComponentsInChildren<Renderer>(true))
            {
                // Particles and clouds keep their own sorting layer here and do not count towards
                // the box.
                if (renderer is ParticleSystem || renderer.GetComponent<ParticleSystem>() != null || renderer.GetComponent<Cloud>() != null) continue;
                renderer.SortingLayerName = STAGE_LAYER;
                var b = renderer.Bounds;
                if (b.Size.X > MIN_BACKGROUND_WIDTH) box.Encapsulate(b);
            }
            var p = background.Transform.Position;
            // Moves the layer against half of the box centre's X: for a box from 0 to 8 the centre
            // is 4 and the layer goes 2 to the left.
            background.Transform.Position = new Vector3(p.X - box.Center.X / 2f, p.Y, p.Z);
            if (placeholder != null && placeholder != background) SceneObject.DestroyImmediate(placeholder);
            backgroundObject = background;
        }

        if (foregroundTemplate != null)
        {
            var placeholder = SceneObject.FindWithTag("Foreground");
            var foreground = Instantiate(foregroundTemplate);
            foreground.Name = "Foreground";
            foreground.Tag = "Foreground";
            foreach (var renderer in foreground.GetComponentsInChildren<Renderer>(true)) renderer.SortingLayerName = STAGE_LAYER;
            foregroundObject = foreground;
            foregroundBounds = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var renderer in foreground.GetComponentsInChildren<Renderer>(true))
            {
                // This box becomes the playable field, so animated and particle renderers must not
                // widen it.
                if (renderer.GetComponent<Animator>() != null || renderer is ParticleSystem || renderer.GetComponent<ParticleSystem>() != null) continue;
                // The tag lets scenery stand beyond the field without pushing the screen edges
                // outwards.
                if (renderer.SceneObject.Tag == "NotInBounds") continue;
                foregroundBounds.Encapsulate(renderer.Bounds);
            }
            // LoadLevel reads the edges after this. With no foreground template they stay where
            // they were.
            if (game != null)
            {
                MoveEdge(game.screenEdgeLeft, foregroundBounds.Min.X, -1f);
                MoveEdge(game.screenEdgeRight, foregroundBounds.Max.X, 1f);
            }
            if (placeholder != null && placeholder != foreground) SceneObject.DestroyImmediate(placeholder);
        }

        if (middlegroundTemplate != null)
        {
            var placeholder = SceneObject.FindWithTag("Middleground");
            var middleground = Instantiate(middlegroundTemplate);
            middleground.Name = "Middleground";
            middleground.Tag = "Middleground";
            foreach (var renderer in middleground.GetComponentsInChildren<Renderer>(true)) renderer.SortingLayerName = STAGE_LAYER;
            middlegroundObject = middleground;
            middlegroundBounds = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var renderer in middleground.GetComponentsInChildren<Renderer>(true))
            {
                // Unlike the foreground, particle renderers count here, while clouds do not.
                if (renderer.GetComponent<Animator>() != null || renderer.GetComponent<Cloud>() != null) continue;
                middlegroundBounds.Encapsulate(renderer.Bounds);
            }
            if (placeholder != null && placeholder != middleground) SceneObject.DestroyImmediate(placeholder);
        }

        if (middlegroundObject != null && foregroundObject != null)
        {
            // Brings the left ends together: with the foreground starting at -20 and the
            // middleground at -15, the shift is -5.
            float shift = foregroundBounds.Min.X - middlegroundBounds.Min.X;
            // The box is a stored value and does not follow the object, so it is moved by the same
            // shift.
            middlegroundBounds.Center = middlegroundBounds.Center + new Vector3(shift, 0f, 0f);
            var p = middlegroundObject.Transform.Position;
            middlegroundObject.Transform.Position = new Vector3(p.X + shift, p.Y, p.Z);
            // Lets the middleground slide from left end on left end to right end on right end,
            // with 0.05 to spare on both sides. A foreground 60 wide and a middleground 40 wide
            // give a Width of 20.1.
            middlegroundMovingArea = new Rect(p.X + shift - 0.05f, 0f, foregroundBounds.Size.X - middlegroundBounds.Size.X + 0.1f, 0f);
        }

        // Hands over the clip even when it is null, so a level without music does not keep the
        // previous level's clip.
        if (game?.backgroundMusic != null) game.backgroundMusic.Clip = backgroundMusic;
    }

    /// <summary>Puts a screen edge just outside the foreground: its collider's inner side on <paramref name="x"/>.</summary>
    private static void MoveEdge(SceneObject? edge, float x, float outward)
    {
        if (edge == null) return;
        var box = edge.GetComponent<BoxCollider2D>();
        // With a collider 1 wide and the foreground ending at -20, the left edge's centre goes to
        // -20.5. Without a collider the centre itself stands on x.
        float halfWidth = box != null ? box.Bounds.Extents.X : 0f;
        var p = edge.Transform.Position;
        edge.Transform.Position = new Vector3(x + outward * halfWidth, p.Y, p.Z);
    }

    public virtual void DestroyBackground()
    {
        // Finds the layers by tag, not through the fields, which keep their references;
        // UpdateBackgroundParallax therefore tests Exists.
        SceneObject.DestroyImmediate(SceneObject.FindWithTag("Background"));
        SceneObject.DestroyImmediate(SceneObject.FindWithTag("Middleground"));
        SceneObject.DestroyImmediate(SceneObject.FindWithTag("Foreground"));
    }

    /// <summary>The enemy's computer opponent and both sides' starting gold; a defence level takes the enemy's statue away.</summary>
    public virtual void LoadAi()
    {
        var game = Game.instance;
        if (game == null) return;
        enemyAi = new TeamAi(game.enemyTeam);
        game.friendlyTeam.gold = friendlyTeam.startingGold;
        game.enemyTeam.gold = enemyTeam.startingGold;
        // The statue leaves the unit list before it is destroyed, so the team does not keep a
        // destroyed unit. UpdateWinCondition then finds that it no longer exists and does not
        // count it as a dead statue.
        if (levelType == LEVEL_TYPE.DEFENCE && game.enemyStatue != null)
        {
            game.enemyTeam.units.Remove(game.enemyStatue);
            SceneObject.DestroyImmediate(game.enemyStatue.SceneObject);
        }
        game.enemyTeam.Attack();
    }

    public const string STAGE_LAYER = "Stage";

    // ---- operations ----

    /// <summary>
    /// Becomes the running level: builds the scenery, places both statues and walls against the screen edges,
    /// sets the statues' health, shows the level's build buttons and takes the difficulty's modifiers.
    /// </summary>
    public void LoadLevel()
    {
        // One level runs at a time: another one still in the scene is destroyed before this one
        // takes its place.
        if (instance != null && instance != this && instance.Exists) SceneObject.DestroyImmediate(instance.SceneObject);
        if (CampaignData.isCampaignFinished)
        {
            // A new list each time, so changes to the level's unit types cannot reach the shared
            // arrays.
            friendlyTeam.unitTypes = new List<Unit.Type>(SceneObject.Name == "Level13" ? finishedCampaignUnitsLevel13 : finishedCampaignUnits);
        }
        // Set before the object is activated and the scenery built, so that code asking for the
        // running level from here on gets this one.
        instance = this;
        SceneObject.SetActive(true);
        LoadBackground();

        var game = Game.instance;
        if (game == null) return;
        var leftBox = game.screenEdgeLeft?.GetComponent<BoxCollider2D>();
        var rightBox = game.screenEdgeRight?.GetComponent<BoxCollider2D>();
        // Leaving here also skips the build buttons and the difficulty's modifiers below; the
        // scenery is already in place.
        if (leftBox == null || rightBox == null)
        {
            Log.Error("The screen edges need box colliders; the level cannot place its statues and walls.");
            return;
        }
        // The inner sides of the edges. With a field from -20 to 20 the statues stand at -13 and
        // 13, the walls at -18.3 and 18.3.
        float left = leftBox.Bounds.Max.X;
        float right = rightBox.Bounds.Min.X;
        float y = Game.MiddleY;

        // In a tournament the opponent's own statue, when it has one, takes the place of the
        // level's.
        var enemyStatueTemplate = enemyTeam.statue;
        if (GetGameType() == GAME_TYPE.TOURNAMENT && Game.personalityToLoad != null && Game.personalityToLoad.statue != null)
            enemyStatueTemplate = Game.personalityToLoad.statue;
        var friendly = MakeStatue(friendlyTeam.statue, "player's");
        var enemy = MakeStatue(enemyStatueTemplate, "enemy's");
        // A missing statue is logged by MakeStatue and the rest of the level still loads.
        if (friendly != null)
        {
            friendly.Transform.Position = new Vector3(left + STATUE_DISTANCE_FROM_EDGE, y, 0f);
            game.friendlyStatue = friendly;
        }
        if (enemy != null)
        {
            enemy.Transform.Position = new Vector3(right - STATUE_DISTANCE_FROM_EDGE, y, 0f);
            // The negative X scale mirrors the statue to face the player's side; the enemy wall
            // gets the same below.
            var s = enemy.Transform.LocalScale;
            enemy.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            game.enemyStatue = enemy;
        }
        enemy?.SetHealth(enemyTeam.statueHealth);
        friendly?.SetHealth(friendlyTeam.statueHealth);

        var wallTemplate = Resources.Load(WALL_TEMPLATE);
        if (wallTemplate == null) Log.Error($"There is no template '{WALL_TEMPLATE}'; the sides have no walls.");
        else
        {
            var friendlyWall = Instantiate(wallTemplate);
            friendlyWall.Transform.Position = new Vector3(left + WALL_DISTANCE_FROM_EDGE, y, WALL_DEPTH);
            game.friendlyWall = friendlyWall;
            var enemyWall = Instantiate(wallTemplate);
            enemyWall.Transform.Position = new Vector3(right - WALL_DISTANCE_FROM_EDGE, y, WALL_DEPTH);
            var s = enemyWall.Transform.LocalScale;
            enemyWall.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            game.enemyWall = enemyWall;
        }

        Hud.instance?.UpdateHudForLockedUnits();
        game.difficultyModifers = CampaignData.GetDifficultyModifier();
    }

    /// <summary>
    /// Returns null both for a missing template and for one without a Statue component, after
    /// logging which side is affected; the caller places what is not null.
    /// </summary>
    private static Statue? MakeStatue(SceneObject? template, string side)
    {
        if (template == null)
        {
            Log.Error($"The level has no {side} statue.");
            return null;
        }
        var obj = Instantiate(template);
        var statue = obj.GetComponent<Statue>();
        if (statue == null) Log.Error($"The {side} statue template '{template.Name}' has no Statue component.");
        return statue;
    }

    /// <summary>How many units of a type the team's computer opponent aims for: the level's target, else the class-wide default.</summary>
    public static int GetTeamAiBuildTargetForUnit(Team team, Unit.Type unitType)
    {
        var targets = team.teamVariables.buildTargets;
        // The first entry for the type wins; later duplicates are ignored.
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].unitType == unitType) return targets[i].numberOfUnit;
        // At difficulty 3 the VAVUD target is 5 + 3 - 1 = 7, with the default of 5. A type not
        // listed here gets 0.
        return unitType switch
        {
            Unit.Type.ZURAROZUVU => ZURAROZUVU_BUILD_TARGET,
            Unit.Type.ARCHER => DUZUZADI_BUILD_TARGET,
            Unit.Type.ZEZOROVU => ZEZOROVU_BUILD_TARGET,
            Unit.Type.REVIVURI => REVIVURI_BUILD_TARGET,
            Unit.Type.GIANT => GIANT_BUILD_TARGET,
            Unit.Type.MINER => MINER_BUILD_TARGET,
            Unit.Type.VAVUD => VAVUD_BUILD_TARGET + CampaignData.difficulty - 1,
            _ => 0,
        };
    }

    /// <summary>The unit's side has lost: the winner is its enemy.</summary>
    public bool ShouldUnitBeDepressedForLosing(Unit unit)
    {
        // False while the match is undecided, and for a unit without a team.
        var winner = Game.instance?.winningTeam;
        return winner != null && unit.team != null && winner == unit.team.enemyTeam;
    }

    /// <summary>
    /// Takes the longer side, so turning the screen does not change the answer: 2048 by 1536
    /// passes, 1920 by 1080 does not.
    /// </summary>
    public static bool ShouldLoadRetina() => Math.Max(Screen.Width, Screen.Height) >= 2048;

    public bool IsPersonalityType(Personality.Type t) => personality != null && personality.type == t;

    /// <summary>
    /// Slides the middleground across its moving area as the camera crosses the foreground (far scenery seems
    /// to move slower); off without both layers, and still when the foreground is no wider than a screen.
    /// </summary>
    public void UpdateBackgroundParallax()
    {
        if (middlegroundObject == null || foregroundObject == null || !middlegroundObject.Exists) return;
        var camera = Camera.Main;
        if (camera == null) return;
        float t = ParallaxFraction(camera.Transform.Position.X, foregroundBounds, Game.ScreenWidth());
        var p = middlegroundObject.Transform.Position;
        // The position is computed afresh from the camera each time, not added to the last one, so
        // no error builds up.
        middlegroundObject.Transform.Position = new Vector3(middlegroundMovingArea.XMin + t * middlegroundMovingArea.Width, p.Y, p.Z);
    }

    /// <summary>How far the camera has come across the foreground, 0 at its left end to 1 at its right; 0 when the foreground is no wider than the view.</summary>
    public static float ParallaxFraction(float cameraX, Bounds foreground, float screenWidth)
    {
        float travel = foreground.Size.X - screenWidth;
        // Guards the division below; written as a negated test, it also catches NaN.
        if (!(travel > 0f)) return 0f;
        // The view's centre travels from half a screen inside the left end to half a screen inside
        // the right. For a foreground from -30 to 30 and a view 16 wide, travel is 44: the camera
        // at -22 gives 0, at 0 gives 0.5, at 22 gives 1.
        return Mathx.Clamp01((cameraX - (foreground.Min.X + screenWidth / 2f)) / travel);
    }
}
