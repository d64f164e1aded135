namespace Hoskra.Game;

/// <summary>The objective chain's fields of the --status report.</summary>
public static class ChainStatus
{
    /// <summary>What the run has reached; kept across scene loads and the dawn's erase-all.</summary>
    private sealed class Record
    {
        public bool GameComplete;
    }

    private static Record Of(Engine engine)
    {
        var r = engine.GetService<Record>();
        if (r == null) { r = new Record(); engine.SetService(r); }
        return r;
    }

    /// <summary>The game-complete panel came up at the end of the dawn.</summary>
    public static void MarkGameComplete(Engine engine) => Of(engine).GameComplete = true;

    /// <summary>
    /// Where play stands now: "menu" (no player in the scene), "dead", "complete" (the
    /// game-complete panel is up), "dawn" (the way out is being shown), "paused" (a panel stopped
    /// time) or "playing".
    /// </summary>
    public static string State(Engine engine)
    {
        var p = Player(engine);
        if (p == null) return "menu";
        if (p.hitPoints < 1f && !p.invulnerable) return "dead";
        if (p.GameCompletePanel != null && p.GameCompletePanel.ActiveInHierarchy) return "complete";
        if (p.DawnRunning) return "dawn";
        if (engine.UI.Top != null || engine.Time.TimeScale == 0f) return "paused";
        return "playing";
    }

    public static void Register(Engine engine)
    {
        var s = engine.Status;
        s.Set("state", () => State(engine));
        s.Set("gameComplete", () => Of(engine).GameComplete);
        s.Set("stage", () => ObjectiveStage.Get(engine));
        s.Set("stageHistory", () => ObjectiveStage.History(engine).ToArray());
        s.Set("papers", () => paper.paperCount);
        s.Set("health", () => Player(engine)?.hitPoints);
        s.Set("hunger", () => Player(engine)?.hungerPoints);
        s.Set("thirst", () => Player(engine)?.thirstPoints);
        s.Set("coins", () => Constants.Coins);
        s.Set("taskText", () => GameManager.instance?.TaskText?.Text);
        s.Set("panels", () => Panels(engine));
    }

    private static FPSPlayer? Player(Engine engine) => engine.FindObjectOfType<FPSPlayer>(true);

    /// <summary>The field names of the panels showing now.</summary>
    public static string[] Panels(Engine engine)
    {
        var list = new List<string>();
        var gm = GameManager.instance;
        var p = Player(engine);
        if (gm?.GamePaused != null && gm.GamePaused.ActiveInHierarchy) list.Add(nameof(GameManager.GamePaused));
        if (gm?.HelpDialogue != null && gm.HelpDialogue.ActiveInHierarchy) list.Add(nameof(GameManager.HelpDialogue));
        if (p?.GameoverPanel != null && p.GameoverPanel.ActiveInHierarchy) list.Add(nameof(FPSPlayer.GameoverPanel));
        if (p?.GameCompletePanel != null && p.GameCompletePanel.ActiveInHierarchy) list.Add(nameof(FPSPlayer.GameCompletePanel));
        if (gm?.Loading != null && gm.Loading.ActiveInHierarchy) list.Add(nameof(GameManager.Loading));
        if (p?.MenuComponent != null && p.MenuComponent.IsActiveAndEnabled) list.Add("Menu");
        return list.ToArray();
    }
}
