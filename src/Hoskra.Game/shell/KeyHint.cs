namespace Hoskra.Game;

/// <summary>
/// A hint that names keys ("[{Use}] use"): every {Name} in <see cref="Template"/> becomes the
/// binding of that action as the player has it now, so a hint never names a key that was moved.
/// It is written again when it shows and whenever the bindings change, never otherwise.
/// </summary>
public sealed class KeyHint : Component
{
    public UIText? Target;
    public string Template = "";
    private int _shownVersion = int.MinValue;

    public override void OnEnable() => Show();

    public override void Update()
    {
        if (Engine.Input.Map.Version != _shownVersion) Show();
    }

    private void Show()
    {
        if (Target == null) return;
        var map = Engine.Input.Map;
        _shownVersion = map.Version;
        Target.Text = Fill(Template, map);
    }

    /// <summary>The template with each {Name} of a known action replaced by its hint binding; unknown names stay as written.</summary>
    public static string Fill(string template, InputMap map)
    {
        var sb = new System.Text.StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var row = KeyBindings.Find(template.Substring(open + 1, close - open - 1));
            if (row != null) sb.Append(KeyBindings.HintText(map, row));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }
}
