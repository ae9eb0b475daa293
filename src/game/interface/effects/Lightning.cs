using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>How a bolt's split points are pushed aside: in the picture plane, or in any direction in space.</summary>
public enum TypeMode { _2D = 0, _3D = 1 }

/// <summary>One straight piece of a bolt's chain, with the brightness and widths of its chain.</summary>
public struct ListLineSubLightning
{
    public Vector3 startP;
    public Vector3 endP;
    /// <summary>Brightness and life factor: 1 for the main chain, two thirds of its parent's for a branch.</summary>
    public float a;
    public float widthLightning;
    public float widthLightning_glow;

    public ListLineSubLightning(Vector3 startP, Vector3 endP, float a, float widthLightning, float widthLightning_glow)
    {
        this.startP = startP;
        this.endP = endP;
        this.a = a;
        this.widthLightning = widthLightning;
        this.widthLightning_glow = widthLightning_glow;
    }
}

/// <summary>
/// A lightning bolt between two points (the pooled effect "Lightning", hung on the camera by the endless
/// nights): every <see cref="DeltaTimeNextSubLightning"/> seconds a fresh jagged shape with side branches is
/// made by repeated midpoint displacement, and each chain of it is drawn by a chain object (a copy of
/// <see cref="MolniyaLych"/>) that fades out on its own. The points are in the bolt object's space.
/// <para>
/// A bolt that does not loop ends after <see cref="MaxTimeLifeLightning"/>: it makes no new shapes, and once its
/// last chain has faded its object switches off, back into its pool. The chain objects are children of the bolt,
/// kept in a small pool of their own and reused once faded.
/// </para>
/// </summary>
public sealed class Lightning : Component
{
    public SceneObject? MolniyaLych;
    public TypeMode TypeModeLightning = TypeMode._2D;
    /// <summary>Sorting layer of every line ("" draws in "Default").</summary>
    public string SortingLayer = "";
    /// <summary>Sorting order of the core lines; the glow lines draw one below.</summary>
    public int OrderLayer;
    public float MaxTimeLifeLightning = 1f;
    public float DeltaTimeNextSubLightning = 0.11f;
    public float MaxTimeLifeSubLightning = 0.6f;
    public bool HasLoop;
    public Color ColorLightning = new(0f, 0f, 1f, 1f);
    public int QuantityIterations = 5;
    public float OffsetLine = 0.8f;
    public float OffsetPlusDistanseLine;
    public float AngleAdditionalLightning = 10f;
    public float LengthScaleAdditionalLightning = 0.7f;
    public float ProbabilityAdditionalLightning = 0.25f;
    public float WidthLightning = 0.148f;
    public float WidthLightningGlow = 0.148f;

    [RuntimeOnly] public bool HasStart;
    [RuntimeOnly] public bool HasEnd;
    [RuntimeOnly] public float time;
    [RuntimeOnly] public float deltaTime;
    [RuntimeOnly] public Vector3 StartPos;
    [RuntimeOnly] public Vector3 EndPos;
    /// <summary>The current shape: chain 0 is the main bolt, later chains are branches.</summary>
    [RuntimeOnly] public List<List<ListLineSubLightning>> molniya2 = new();

    // Kept between rebuilds so that a running bolt makes no garbage.
    private readonly List<List<ListLineSubLightning>> spareChains = new();
    private readonly List<Vector3> chainPoints = new();
    private readonly List<LineSubLightning> drawings = new();
    private bool ending;
    private bool reportedNoTemplate;

    /// <summary>Starts the bolt from <paramref name="_StartPos"/> to <paramref name="_EndPos"/> and builds its first shape.</summary>
    public void Create(Vector3 _StartPos, Vector3 _EndPos)
    {
        HideDrawings();
        HasStart = true;
        HasEnd = false;
        ending = false;
        time = 0f;
        deltaTime = 0f;
        StartPos = _StartPos;
        EndPos = _EndPos;
        CreateM(StartPos, EndPos);
    }

    public void SetStartPos(Vector3 _StartPos) => StartPos = _StartPos;

    public void SetEndPos(Vector3 _EndPos) => EndPos = _EndPos;

    protected override void OnStep()
    {
        if (ending)
        {
            if (!AnyDrawingShown()) SceneObject.SetActive(false);
            return;
        }
        if (!HasStart) return;
        float dt = Time.Delta;
        time += dt;
        deltaTime += dt;
        if (time >= MaxTimeLifeLightning)
        {
            if (HasLoop) time = 0f;
            else
            {
                End();
                return;
            }
        }
        if (deltaTime >= DeltaTimeNextSubLightning) CreateM(StartPos, EndPos);
    }

    /// <summary>The bolt stops making shapes; its object goes back to the pool once what it drew has faded.</summary>
    private void End()
    {
        HasStart = false;
        ending = true;
        if (!AnyDrawingShown()) SceneObject.SetActive(false);
    }

    /// <summary>Builds one jagged shape from <paramref name="start"/> to <paramref name="end"/> and draws each of its chains.</summary>
    public void CreateM(Vector3 start, Vector3 end)
    {
        deltaTime = 0f;
        for (int i = 0; i < molniya2.Count; i++)
        {
            molniya2[i].Clear();
            spareChains.Add(molniya2[i]);
        }
        molniya2.Clear();
        var main = TakeChain();
        main.Add(new ListLineSubLightning(start, end, 1f, WidthLightning, WidthLightningGlow));

        float l = OffsetLine * (0.5f * Vector3.Distance(start, end) + OffsetPlusDistanseLine);
        for (int pass = 0; pass < QuantityIterations; pass++)
        {
            int chainsAtStart = molniya2.Count;
            for (int k = 0; k < chainsAtStart; k++) SplitChain(molniya2[k], l);
            l *= 0.5f;
        }

        for (int k = 0; k < molniya2.Count; k++) Draw(molniya2[k]);
    }

    // Splits every piece of the chain once at a displaced midpoint; now and then a branch leaves the new point.
    private void SplitChain(List<ListLineSubLightning> chain, float l)
    {
        int pieces = chain.Count;
        int at = 0;
        for (int n = 0; n < pieces; n++)
        {
            var piece = chain[at];
            var s = piece.startP;
            var e = piece.endP;
            var m = s + (e - s) / 2f;
            var dir = (e - s).Normalized();
            Vector3 p;
            if (TypeModeLightning == TypeMode._3D)
            {
                var q1 = Euler(EffectsRandom.Range(0, 360), EffectsRandom.Range(0, 360), EffectsRandom.Range(0, 360));
                var q2 = Euler(0f, 0f, 90f);
                p = m + Vector3.Transform(Vector3.Transform(dir, q2), q1) * EffectsRandom.Range(-l, l);
            }
            else p = m + new Vector3(dir.Y, -dir.X, 0f) * EffectsRandom.Range(-l, l);

            piece.endP = p;
            chain[at] = piece;
            chain.Insert(at + 1, new ListLineSubLightning(p, e, piece.a, piece.widthLightning, piece.widthLightning_glow));
            at += 2;

            if (EffectsRandom.ValueExclusive < ProbabilityAdditionalLightning)
            {
                float g = EffectsRandom.Range(-AngleAdditionalLightning, AngleAdditionalLightning);
                var turn = TypeModeLightning == TypeMode._3D ? Euler(g, g, g) : Euler(0f, 0f, g);
                var branchEnd = p + Vector3.Transform(p - s, turn) * LengthScaleAdditionalLightning;
                var branch = TakeChain();
                branch.Add(new ListLineSubLightning(p, branchEnd, piece.a / 1.5f, piece.widthLightning / 2.5f, piece.widthLightning_glow / 1.5f));
            }
        }
    }

    private List<ListLineSubLightning> TakeChain()
    {
        List<ListLineSubLightning> chain;
        if (spareChains.Count > 0)
        {
            chain = spareChains[^1];
            spareChains.RemoveAt(spareChains.Count - 1);
        }
        else chain = new List<ListLineSubLightning>(64);
        molniya2.Add(chain);
        return chain;
    }

    private void Draw(List<ListLineSubLightning> chain)
    {
        if (chain.Count == 0) return;
        var drawing = TakeDrawing();
        if (drawing == null) return;
        chainPoints.Clear();
        chainPoints.Add(chain[0].startP);
        for (int i = 0; i < chain.Count; i++) chainPoints.Add(chain[i].endP);
        var first = chain[0];
        drawing.CreateSubLightning(chainPoints, ColorLightning, first.a, first.widthLightning, first.widthLightning_glow,
            MaxTimeLifeSubLightning, SortingLayer, OrderLayer);
    }

    // A faded chain object of this bolt, shown again, or a new copy of the template when all are in use.
    private LineSubLightning? TakeDrawing()
    {
        for (int i = 0; i < drawings.Count; i++)
        {
            var d = drawings[i];
            if (!d.Exists || d.SceneObject.ActiveSelf) continue;
            d.SceneObject.SetActive(true);
            return d;
        }
        if (MolniyaLych == null)
        {
            if (!reportedNoTemplate) Log.Error($"The lightning '{SceneObject.Name}' has no chain template; it draws nothing.");
            reportedNoTemplate = true;
            return null;
        }
        var copy = SceneObject.Instantiate(MolniyaLych, SceneObject);
        copy.SetActive(true);
        var drawing = copy.GetComponent<LineSubLightning>();
        if (drawing == null)
        {
            if (!reportedNoTemplate) Log.Error($"The chain template '{MolniyaLych.Name}' of the lightning '{SceneObject.Name}' has no LineSubLightning.");
            reportedNoTemplate = true;
            SceneObject.Destroy(copy);
            return null;
        }
        // Room for the longest chain at once: a drawing used again for a longer chain then needs no more.
        drawing.Reserve((1 << Math.Clamp(QuantityIterations, 0, 16)) + 1);
        drawings.Add(drawing);
        return drawing;
    }

    /// <summary>How many chain objects this bolt has made (shown or faded).</summary>
    public int DrawingCount => drawings.Count;

    /// <summary>The chains drawn now (each fading on its own).</summary>
    public int ShownDrawingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < drawings.Count; i++)
                if (drawings[i].Exists && drawings[i].SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    private bool AnyDrawingShown() => ShownDrawingCount > 0;

    // A bolt taken again from its pool starts clean: chains cut short by an earlier switching off stay away.
    private void HideDrawings()
    {
        for (int i = 0; i < drawings.Count; i++)
            if (drawings[i].Exists) drawings[i].SceneObject.SetActive(false);
    }

    /// <summary>The rotation of Euler angles in degrees, turned about z, then x, then y.</summary>
    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathx.Deg2Rad, x * Mathx.Deg2Rad, z * Mathx.Deg2Rad);
}

/// <summary>
/// The drawing of one chain of a bolt: a core line and a wider glow line, each with a start cap, a middle line
/// through the chain's points and an end cap. It fades linearly to transparent over its life (shorter for
/// dimmer branches) and switches itself off one step after, ready for the bolt to use again.
/// </summary>
public sealed class LineSubLightning : Component
{
    public SceneObject? StartPointSp;
    public SceneObject? CenterPointSp;
    public SceneObject? EndPointSp;
    public SceneObject? StartPointSp_glow;
    public SceneObject? CenterPointSp_glow;
    public SceneObject? EndPointSp_glow;
    [RuntimeOnly] public LineRenderer? startRend;
    [RuntimeOnly] public LineRenderer? centerRend;
    [RuntimeOnly] public LineRenderer? endRend;
    [RuntimeOnly] public LineRenderer? startRend_glow;
    [RuntimeOnly] public LineRenderer? centerRend_glow;
    [RuntimeOnly] public LineRenderer? endRend_glow;
    public Color color_glow = Color.White;
    public Color color_center = Color.White;
    [RuntimeOnly] public bool isStart;
    [RuntimeOnly] public bool IsEnd;
    public float MaxTimeLife = 0.6f;
    [RuntimeOnly] public float t;
    [RuntimeOnly] public float start_a;

    protected override void OnCreate() => FindRenderers();

    private void FindRenderers()
    {
        startRend = StartPointSp?.GetComponent<LineRenderer>();
        centerRend = CenterPointSp?.GetComponent<LineRenderer>();
        endRend = EndPointSp?.GetComponent<LineRenderer>();
        startRend_glow = StartPointSp_glow?.GetComponent<LineRenderer>();
        centerRend_glow = CenterPointSp_glow?.GetComponent<LineRenderer>();
        endRend_glow = EndPointSp_glow?.GetComponent<LineRenderer>();
    }

    /// <summary>Makes room in the middle lines for chains of up to <paramref name="points"/> points.</summary>
    public void Reserve(int points)
    {
        if (centerRend == null) FindRenderers();
        centerRend?.Positions.EnsureCapacity(points);
        centerRend_glow?.Positions.EnsureCapacity(points);
    }

    /// <summary>
    /// Lays the chain through <paramref name="l_v2"/> (points in the object's space) with the glow colour
    /// <paramref name="c"/>, brightness <paramref name="a"/>, the core and glow widths, and a life of
    /// <paramref name="maxTimeLife"/> × a seconds, on the given sorting layer and order; it starts fading at once.
    /// </summary>
    public void CreateSubLightning(List<Vector3> l_v2, Color c, float a, float sizeLine, float sizeLine_glow, float maxTimeLife, string nameLayer, int sortLayer)
    {
        if (startRend == null) FindRenderers();
        isStart = true;
        IsEnd = false;
        t = 0f;
        MaxTimeLife = maxTimeLife;

        centerRend?.SetPositions(l_v2);
        centerRend_glow?.SetPositions(l_v2);

        int n = l_v2.Count;
        if (n >= 1)
        {
            var origin = Transform.Position;
            PlaceCap(StartPointSp, l_v2[0] + origin);
            PlaceCap(StartPointSp_glow, l_v2[0] + origin);
            PlaceCap(EndPointSp, l_v2[n - 1] + origin);
            PlaceCap(EndPointSp_glow, l_v2[n - 1] + origin);
            SetCapVertex(startRend, 0, -sizeLine / 2f);
            SetCapVertex(startRend_glow, 0, -sizeLine_glow / 2f);
            SetCapVertex(endRend, 1, sizeLine / 2f);
            SetCapVertex(endRend_glow, 1, sizeLine_glow / 2f);
        }
        if (n >= 2)
        {
            float startAngle = AngleOf(l_v2[1] - l_v2[0]);
            float endAngle = AngleOf(l_v2[n - 1] - l_v2[n - 2]);
            TurnCap(StartPointSp, startAngle);
            TurnCap(StartPointSp_glow, startAngle);
            TurnCap(EndPointSp, endAngle);
            TurnCap(EndPointSp_glow, endAngle);
        }

        Style(startRend, nameLayer, sortLayer, sizeLine);
        Style(centerRend, nameLayer, sortLayer, sizeLine);
        Style(endRend, nameLayer, sortLayer, sizeLine);
        Style(startRend_glow, nameLayer, sortLayer - 1, sizeLine_glow);
        Style(centerRend_glow, nameLayer, sortLayer - 1, sizeLine_glow);
        Style(endRend_glow, nameLayer, sortLayer - 1, sizeLine_glow);

        start_a = a;
        color_glow = c;
        MaxTimeLife = maxTimeLife * a;
        SetColor();
    }

    /// <summary>The fade for the chain's age: the glow at f = start brightness × the share of life left, the white core at 2f.</summary>
    public void SetColor()
    {
        float f = MaxTimeLife > 0f ? start_a * (MaxTimeLife - t) / MaxTimeLife : 0f;
        color_glow.A = f;
        color_center.A = 2f * f;
        Tint(startRend_glow, color_glow);
        Tint(centerRend_glow, color_glow);
        Tint(endRend_glow, color_glow);
        Tint(startRend, color_center);
        Tint(centerRend, color_center);
        Tint(endRend, color_center);
    }

    protected override void OnStep()
    {
        if (IsEnd)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (isStart) t += Time.Delta;
        if (t >= MaxTimeLife)
        {
            t = MaxTimeLife;
            IsEnd = true;
        }
        SetColor();
    }

    // The angle from the right axis to the direction, in degrees, negative below it.
    private static float AngleOf(Vector3 direction)
    {
        var d = direction.Normalized();
        float angle = MathF.Acos(Math.Clamp(d.X, -1f, 1f)) * Mathx.Rad2Deg;
        return d.Y < 0f ? -angle : angle;
    }

    private static void PlaceCap(SceneObject? cap, Vector3 position)
    {
        if (cap != null) cap.Transform.Position = position;
    }

    private static void TurnCap(SceneObject? cap, float degrees)
    {
        if (cap != null) cap.Transform.Rotation = degrees;
    }

    private static void SetCapVertex(LineRenderer? cap, int index, float x)
    {
        if (cap == null) return;
        while (cap.StoredCount < 2) cap.SetPosition(cap.StoredCount, Vector3.Zero);
        cap.SetPosition(index, new Vector3(x, 0f, 0f));
    }

    private static void Style(LineRenderer? line, string layer, int order, float width)
    {
        if (line == null) return;
        line.SortingLayerName = layer;
        line.SortingOrder = order;
        line.StartWidth = width;
        line.EndWidth = width;
    }

    private static void Tint(LineRenderer? line, Color color)
    {
        if (line != null) line.Color = color;
    }
}
