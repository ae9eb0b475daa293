using System.Globalization;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// A paged panel: its children are the pages, one shown at a time, with arrows to the neighbours and a counter
/// ("Page 2/5" in the player's language). Each time it is shown it opens at the first page and plays its
/// opening animation once. The arrows show only where there is a page to go to.
/// </summary>
public sealed class InfoPages : Component
{
    public const string PAGE_TERM = "Page";
    public const float ANIMATION_SECONDS = 1f;

    public Animator? animator;
    [RuntimeOnly] public List<SceneObject> pages = new();
    [RuntimeOnly] public int currentPage;
    public Text? pageNumber;
    public SceneObject? leftArrow;
    public SceneObject? rightArrow;

    private bool started;

    protected override void OnEnable()
    {
        SetPageActive(0);
        if (animator != null) animator.Enabled = true;
        Invoke(nameof(DisableAnimator), ANIMATION_SECONDS);
        Localization.Relocalized += ShowCounter;
    }

    protected override void OnDisable() => Localization.Relocalized -= ShowCounter;

    protected override void OnStart()
    {
        started = true;
        pages.Clear();
        foreach (var child in SceneObject.Children) pages.Add(child);
        SetPageActive(currentPage);
    }

    public int PageCount => pages.Count;

    /// <summary>
    /// Shows page i alone (when there is such a page) and names it in the counter; the arrows then show where
    /// there is a neighbour of the page shown. Any other number changes nothing.
    /// </summary>
    public void SetPageActive(int i)
    {
        if (!started && pages.Count == 0) pages.AddRange(SceneObject.Children);
        if (i >= 0 && i < pages.Count)
        {
            foreach (var page in pages) page.SetActive(false);
            pages[i].SetActive(true);
            currentPage = i;
            ShowCounter();
        }
        leftArrow?.SetActive(true);
        rightArrow?.SetActive(true);
        if (currentPage == 0) leftArrow?.SetActive(false);
        if (currentPage + 1 >= pages.Count) rightArrow?.SetActive(false);
    }

    public void NextPage() => SetPageActive(Mathx.Clamp(currentPage + 1, 0, pages.Count));

    public void PreviousPage() => SetPageActive(Mathx.Clamp(currentPage - 1, 0, pages.Count));

    public void DisableAnimator()
    {
        if (animator != null) animator.Enabled = false;
    }

    private void ShowCounter()
    {
        if (pageNumber == null || !Exists) return;
        pageNumber.text = Localization.Translate(PAGE_TERM) + " " + (currentPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + pages.Count.ToString(CultureInfo.InvariantCulture);
    }
}
