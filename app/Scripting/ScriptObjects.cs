using Coachline.Engine;

namespace Coachline.App.Scripting;

/// <summary>
/// The active objects a script can name, for `list`: buttons, sliders, texts, panels, and what the
/// game's tools recognise in the world (stops with their city's shown name, the coach). Main thread.
/// </summary>
public static class ScriptObjects
{
    /// <summary>Name and kind of each, the current scene first, in the order they were made; each name once.</summary>
    public static List<(string Name, string Kind)> List(Runtime rt, IDrivingTools world)
    {
        var found = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in new[] { rt.Scene, rt.Persistent })
        {
            foreach (var o in scene.Objects.ToArray())
            {
                if (o.IsDestroyed || !o.IsActiveInTree || seen.Contains(o.Name)) continue;
                string kind = world?.Describe(o) ?? UiKind(o);
                if (kind == null) continue;
                seen.Add(o.Name);
                found.Add((o.Name, kind));
            }
        }
        return found;
    }

    private static string UiKind(SceneObject o)
    {
        if (o.Get<UiButton>() != null) return "button";
        if (o.Get<UiSlider>() != null) return "slider";
        if (o.Get<UiText>() is { } text) return $"text \"{OneLine(text.Text)}\"";
        if (o.Get<Canvas>() != null) return "canvas";
        // Panels are what `until` and `expect-active` wait on: the groups the scenes show and hide.
        if (o.Get<UiRect>() != null && (o.Name.Contains("Pannel", StringComparison.OrdinalIgnoreCase) || o.Name.Contains("Panel", StringComparison.OrdinalIgnoreCase)))
            return "panel";
        return null;
    }

    private static string OneLine(string s)
    {
        s = (s ?? "").ReplaceLineEndings(" ");
        return s.Length > 40 ? s[..39] + "…" : s;
    }
}
