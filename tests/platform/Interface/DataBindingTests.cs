/*
 * Tests how interface templates written as JSON turn into live widgets: event bindings that call
 * methods by name, references that must point into the instantiated copy, and texts that follow
 * the language. Each test writes its files into a private content folder, and the template tests
 * load them through Resources, instantiate the result and drive it by pointer or by code.
 * MenuTarget is the receiving end: its methods record what a binding passed, and the assertions
 * read its fields. The content root is static, so the constructor redirects it and Dispose
 * restores it.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Interface;

/// <summary>What the menu templates of these tests call.</summary>
public sealed class MenuTarget : Component
{
    /// <summary>
    /// Plain public fields, so a test can compare the state of the instantiated target with that of
    /// the template's own target.
    /// </summary>
    public int count, sum;
    public string named = "";
    public ImageFillOrigin side;
    public List<bool> switched = new();

    public void Count() => count++;
    /// <summary>
    /// Bindings write their argument as a string, so "5" has to arrive here as the number 5, just
    /// as "Right" has to arrive in Pick as an enum value.
    /// </summary>
    public void Add(int n) => sum += n;
    public void Named(string text) => named = text;
    public void Pick(ImageFillOrigin origin) => side = origin;
    /// <summary>
    /// The binding for this method gives no argument; the value comes from the toggle. Keeping a
    /// list shows the order and the number of calls, not just the last value.
    /// </summary>
    public void Switched(bool on) => switched.Add(on);
    /// <summary>
    /// Throws so that a test can see whether the calls bound after it still run.
    /// </summary>
    public void Fails() => throw new InvalidOperationException("boom");
}

public sealed class DataBindingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "statuefall-widgets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body replaces the root.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly InterfaceTestBed bed;

    public DataBindingTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "UI"));
        Directory.CreateDirectory(Path.Combine(folder, "Text"));
        File.WriteAllText(Path.Combine(folder, "content.md"), "test content");
        Resources.ContentRoot = folder;
        // Created after the folders exist and the root points at them, so whatever the bed loads
        // on start is looked up in the test folder.
        bed = new InterfaceTestBed();
    }

    public void Dispose()
    {
        bed.Dispose();
        Resources.ContentRoot = previousRoot;
        // A file still in use must not turn a passed test into a failure, so an IOException leaves
        // the folder behind. Other exceptions still surface.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the path as Resources.Load does, with slashes and no extension: "UI/Menu" becomes
    /// UI/Menu.json under the test folder. Only the UI and Text folders are created, so a path into
    /// another folder throws.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar) + ".json"), json);

    /// <summary>
    /// Play covers 10 to 110 across and 10 to 50 up, Sound 200 to 240 across at the same height;
    /// the click points in the test depend on these numbers. Hidden lists no components, so its
    /// SetActive call has to be resolved on the scene object itself.
    /// </summary>
    private const string Menu = """
    {
      "name": "Menu",
      "components": [ { "type": "Canvas", "sortingOrder": 2 } ],
      "children": [
        { "name": "Target", "components": [ { "type": "MenuTarget" } ] },
        { "name": "Play", "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [10, 10], "sizeDelta": [100, 40] },
            { "type": "Image", "color": "#FF0000" },
            { "type": "Button", "onClick": { "calls": [
                { "target": "#Target", "method": "Count" },
                { "target": "#Target", "method": "Add", "argument": "5" },
                { "target": "#Target", "component": "MenuTarget", "method": "Named", "argument": "https://example.org/rate" },
                { "target": "#Target", "method": "Pick", "argument": "Right" },
                { "target": "#Hidden", "method": "SetActive", "argument": "true" } ] } } ] },
        { "name": "Sound", "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [200, 10], "sizeDelta": [40, 40] },
            { "type": "Image" },
            { "type": "Toggle", "isOn": true, "onValueChanged": { "calls": [ { "target": "#Target", "method": "Switched" } ] } } ] },
        { "name": "Hidden", "active": false }
      ]
    }
    """;

    [Fact]
    public void A_button_from_a_template_calls_its_bound_methods_with_their_arguments_on_the_copy()
    {
        Write("UI/Menu", Menu);
        var template = Resources.Load("UI/Menu")!;
        // The check runs on the template before it is instantiated, so bindings can be verified
        // without pressing anything.
        Assert.Empty(InterfaceEventBase.CheckTree(template));

        var menu = SceneObject.Instantiate(template);
        var target = menu.FindChild("Target")!.GetComponent<MenuTarget>()!;
        bed.ClickAt(new Vector2(50, 30));
        bed.ClickAt(new Vector2(220, 30));
        // The toggle starts on, so two clicks give false, then true. The list would have a third
        // entry if loading isOn had raised the event as well.
        bed.ClickAt(new Vector2(220, 30));

        Assert.Equal(1, target.count);
        Assert.Equal(5, target.sum);
        Assert.Equal("https://example.org/rate", target.named);
        Assert.Equal(ImageFillOrigin.Right, target.side);
        Assert.True(menu.FindChild("Hidden")!.ActiveSelf);
        Assert.Equal(new[] { false, true }, target.switched);
        // The template's own target was never touched.
        Assert.Equal(0, template.FindChild("Target")!.GetComponent<MenuTarget>()!.count);
    }

    [Fact]
    public void Layout_scroll_view_text_and_image_fields_load_from_a_template_with_references_into_the_copy()
    {
        Write("UI/List", """
        {
          "components": [ { "type": "Canvas" }, { "type": "CanvasScaler", "scaleMode": "ScaleWithScreenSize", "referenceResolution": [640, 360] } ],
          "children": [
            { "name": "View", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Image", "color": "#00000000", "countsAsInterface": false },
                { "type": "RectMask" },
                { "type": "ScrollRect", "content": "#View/Content", "vertical": false, "movementType": "Clamped",
                  "onValueChanged": { "calls": [ { "target": "#Target", "method": "Count" } ] } } ],
              "children": [
                { "name": "Content", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "sizeDelta": [1280, 0] },
                    { "type": "HorizontalLayoutGroup", "spacing": 4, "padding": { "left": 8, "top": 2 }, "childAlignment": "MiddleLeft" } ],
                  "children": [
                    { "name": "Dial", "components": [
                        { "type": "RectTransform", "sizeDelta": [50, 50] },
                        { "type": "Image", "fillMethod": "Radial360", "fillOrigin": "Top", "fillAmount": 0.25 } ] },
                    { "name": "Label", "components": [
                        { "type": "RectTransform", "sizeDelta": [80, 20] },
                        { "type": "Text", "text": "Hello", "fontSize": 12, "alignment": "MiddleRight", "horizontalOverflow": "Overflow" } ] } ] } ] },
            { "name": "Target", "components": [ { "type": "MenuTarget" } ] }
          ]
        }
        """);
        var copy = SceneObject.Instantiate(Resources.Load("UI/List")!);
        var view = copy.FindChild("View")!;
        var scroll = view.GetComponent<ScrollRect>()!;
        var content = view.FindChild("Content")!;
        // Sameness matters here: the path "#View/Content" must lead to the copy's own content,
        // since a reference left on the template would scroll an object that is not shown.
        Assert.Same(content.GetComponent<RectTransform>(), scroll.content);
        Assert.Equal(ScrollMovement.Clamped, scroll.movementType);
        // A 1280 by 720 screen is twice the reference resolution of 640 by 360 in both directions.
        Assert.Equal(2f, copy.GetComponent<Canvas>()!.ScaleFactor);
        Assert.Equal(8f, content.GetComponent<HorizontalLayoutGroup>()!.padding.left);
        var dial = content.FindChild("Dial")!.GetComponent<Image>()!;
        Assert.Equal((ImageFillMethod.Radial360, ImageFillOrigin.Top, 0.25f), (dial.fillMethod, dial.fillOrigin, dial.FillAmount));
        Assert.Equal(BoxAlignment.MiddleRight, content.FindChild("Label")!.GetComponent<Text>()!.alignment);
        // The dial is first in the row, after the padding; the label follows after the spacing.
        Assert.Equal(8f, dial.RectTransform.CanvasRect.X, 3);
        // 8 of padding, 50 for the dial and 4 of spacing make 62. The rectangle is in canvas
        // units; in screen pixels it would be doubled by the scale factor.
        Assert.Equal(62f, content.FindChild("Label")!.GetComponent<RectTransform>()!.CanvasRect.X, 3);

        scroll.HorizontalNormalizedPosition = 1f;
        // One change of position gives one call, which also shows that layout and loading raised
        // no event before it.
        Assert.Equal(1, copy.FindChild("Target")!.GetComponent<MenuTarget>()!.count);
        // This point lies on the view's transparent image, which fills the canvas but has
        // countsAsInterface set to false.
        bed.MoveTo(new Vector2(900, 400));
        Assert.False(bed.Events.IsPointerOverInterface());
    }

    [Fact]
    public void A_broken_binding_is_reported_by_the_check_and_logged_once_while_the_others_still_run()
    {
        Write("UI/Broken", """
        {
          "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Target", "components": [ { "type": "MenuTarget" } ] },
            { "name": "Go", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [100, 100] },
                { "type": "Image" },
                { "type": "Button", "onClick": { "calls": [
                    { "target": "#Target", "method": "NoSuchMethod" },
                    { "target": "#Target", "method": "Add", "argument": "five" },
                    { "target": "#Target", "method": "Fails" },
                    { "target": "#Target", "method": "Count" } ] } } ] }
          ]
        }
        """);
        var template = Resources.Load("UI/Broken")!;
        var problems = InterfaceEventBase.CheckTree(template);
        // The check reports the missing method and the argument "five", which is no integer. It
        // cannot object to Fails, which binds correctly and throws only when it runs.
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Add(five)", StringComparison.Ordinal));

        var copy = SceneObject.Instantiate(template);
        // Opened after instantiation, so the counts below cover just the two presses.
        using var log = new Log.Capture();
        var button = copy.FindChild("Go")!.GetComponent<Button>()!;
        button.Press();
        button.Press();
        Assert.Equal(2, copy.FindChild("Target")!.GetComponent<MenuTarget>()!.count);
        // The missing method is logged once over both presses, while the exception from Fails is
        // logged per press. Count, last in the list, still ran both times.
        Assert.Single(log.Lines, l => l.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unknown_widget_field_in_a_template_is_a_content_error_naming_the_file_and_field()
    {
        Write("UI/Typo", """{ "components": [ { "type": "Button", "onClik": {} } ] }""");
        // The misspelt field is rejected while the template loads, before there is an object to
        // instantiate, so a typo cannot pass as a button that silently does nothing.
        var e = Assert.Throws<ContentException>(() => Resources.Load("UI/Typo"));
        Assert.Contains("UI/Typo.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("onClik", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_with_a_term_shows_its_translation_and_follows_the_language()
    {
        Write("Text/English", """{ "title": "English", "terms": { "play": "Play" } }""");
        Write("Text/French", """{ "title": "Français", "terms": { "play": "Jouer" } }""");
        var label = InterfaceTestBed.Widget(bed.Canvas().SceneObject, "label", 0, 0, 100, 20).SceneObject.AddComponent<Text>();
        label.Term = "play";
        // Relies on English being the language in force when the test starts.
        Assert.Equal("Play", label.text);
        Localization.Language = "French";
        Assert.Equal("Jouer", label.text);
        label.SceneObject.SetActive(false);
        Localization.Language = "English";
        // An inactive label does not follow the language and keeps its old text; the change is
        // picked up when it is activated again.
        Assert.Equal("Jouer", label.text);
        label.SceneObject.SetActive(true);
        Assert.Equal("Play", label.text);
    }
}
