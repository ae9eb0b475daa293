using Statuefall.Platform;

namespace Statuefall;

/// <summary>Small helpers for writing texts and switching interface objects that may be missing.</summary>
public static class InterfaceText
{
    /// <summary>Writes the first text label of an object or its children (inactive ones included): an interface text, else a world text.</summary>
    public static bool SetFirstLabel(SceneObject? obj, string value)
    {
        if (obj == null) return false;
        var text = obj.GetComponentInChildren<Text>(true);
        if (text != null)
        {
            text.text = value;
            return true;
        }
        var world = obj.GetComponentInChildren<TextRenderer>(true);
        if (world != null)
        {
            world.text = value;
            return true;
        }
        return false;
    }

    /// <summary>Reads the first text label of an object or its children, "" when it has none.</summary>
    public static string GetFirstLabel(SceneObject? obj)
    {
        if (obj == null) return "";
        var text = obj.GetComponentInChildren<Text>(true);
        if (text != null) return text.text;
        return obj.GetComponentInChildren<TextRenderer>(true)?.text ?? "";
    }

    public static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    public static void SetActive(SceneObject? obj, bool value) => obj?.SetActive(value);

    public static void SetActive(Component? component, bool value) => component?.SceneObject.SetActive(value);
}
