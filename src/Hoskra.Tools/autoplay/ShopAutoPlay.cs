using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// The autoplay's shopping: once in a run, when the coins cover an item, it opens the shop with
/// its key, clicks the first item it can afford and the buy button, closes the shop, looks down
/// at the ground beside its way until the item shows it may stand there and presses the place
/// key, then plays on. An item that finds no place in a few seconds is discarded with its key.
/// Only input, like a person at the controls. Each step waits a little time and a few frames (a
/// slow window can pass the time in one frame, before a click has landed), and whatever makes it
/// give up also closes the shop, so the game never stays stopped behind it.
/// </summary>
public sealed class ShopAutoPlay
{
    private const double StepWait = 0.12, PlaceSeconds = 5, AnswerSeconds = 2;
    private const int StepFrames = 4;
    private const float LookDown = 38f;

    private enum Step { Idle, Opening, Choosing, Buying, Closing, Placing, LookingUp, Done }

    private readonly Engine _engine;
    private readonly ScriptedInput _input;
    private readonly PlayerPilot _pilot;
    private Step _step = Step.Idle;
    private double _at, _placeStart, _stepStart;
    private long _atFrame;
    private int _entry = -1;

    public ShopAutoPlay(Engine engine, ScriptedInput input, PlayerPilot pilot)
    {
        _engine = engine;
        _input = input;
        _pilot = pilot;
    }

    /// <summary>True once it has bought and placed (or given up on) its item.</summary>
    public bool Done => _step == Step.Done;
    /// <summary>What happened, for the log.</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>One frame; true while it has the controls (the rest of the autoplay waits).</summary>
    public bool Drive()
    {
        if (_step == Step.Done) return false;
        double now = _engine.Time.UnscaledTime;
        var shop = _engine.FindObjectOfType<ShopPanel>();
        var control = PlaceItem.instance;
        if (shop == null || control == null) return false;
        if (now < _at || _engine.Time.FrameCount < _atFrame) { _pilot.Stop(); return true; }
        switch (_step)
        {
            case Step.Idle:
                _entry = Affordable(shop);
                if (_entry < 0 || control.HoldsUnplaced) return false;
                _pilot.Idle();
                _input.Tap(Key.B);
                return Next(Step.Opening, now);
            case Step.Opening:
                if (!shop.IsOpen) return Waited(now) ? Finish("autoplay: the shop did not open", shop) : true;
                Click(shop.entries[_entry].SceneObject);
                return Next(Step.Choosing, now);
            case Step.Choosing:
                if (shop.buyButton == null || !shop.buyButton.SceneObject.ActiveInHierarchy)
                    return Waited(now) ? Finish("autoplay: choosing an item showed no buy button", shop) : true;
                Click(shop.buyButton.SceneObject);
                return Next(Step.Buying, now);
            case Step.Buying:
                if (!control.HoldsUnplaced) return Waited(now) ? Finish("autoplay: the shop sold nothing", shop) : true;
                _input.Tap(Key.Escape);
                return Next(Step.Closing, now);
            case Step.Closing:
                if (shop.IsOpen) return Waited(now) ? Finish("autoplay: the shop did not close", shop) : true;
                _placeStart = now;
                return Next(Step.Placing, now);
            case Step.Placing:
            {
                var it = control.Controlled;
                if (it == null || it.IsPlaced) return Next(Step.LookingUp, now);
                float err = _pilot.PitchTo(LookDown);
                // Off to the side of the way, a little further round every second it finds no place.
                int turns = (int)(now - _placeStart);
                if (turns > 0 && Math.Abs(err) < 2f && !it.CanPlace) _input.MoveMouse(new Vector2(turns % 2 == 0 ? 60 : -90, 0));
                if (Math.Abs(err) < 2f && it.CanPlace)
                {
                    _input.Tap(Key.Enter);
                    Outcome = "autoplay: bought and placed " + it.displayName;
                    _engine.Log.Log(Outcome);
                    return Next(Step.LookingUp, now);
                }
                if (now - _placeStart > PlaceSeconds)
                {
                    _input.Tap(Key.Delete);
                    Outcome = "autoplay: found no place for " + it.displayName + " and discarded it";
                    _engine.Log.Log(Outcome);
                    return Next(Step.LookingUp, now);
                }
                return true;
            }
            case Step.LookingUp:
                if (Math.Abs(_pilot.PitchTo(0f)) > 2f) return true;
                _step = Step.Done;
                return false;
        }
        return false;
    }

    /// <summary>The first entry in list order with a price the coins cover (a free one only if nothing else is).</summary>
    private static int Affordable(ShopPanel shop)
    {
        int coins = Constants.Coins, free = -1;
        for (int i = 0; i < shop.entries.Count; i++)
        {
            int price = shop.entries[i].price;
            if (price <= 0) { if (free < 0) free = i; continue; }
            if (price <= coins) return i;
        }
        return free;
    }

    private void Click(SceneObject o)
    {
        var rect = o.GetComponent<UIRect>();
        if (rect == null) return;
        var r = rect.GetScreenRect();
        _input.Click(new Vector2(r.X + r.Width / 2, _engine.Screen.Height - (r.Y + r.Height / 2)));
    }

    private bool Next(Step step, double now)
    {
        _step = step;
        _at = now + StepWait;
        _atFrame = _engine.Time.FrameCount + StepFrames;
        _stepStart = now;
        return true;
    }

    /// <summary>True once the step has waited long enough for the game's answer to count as none.</summary>
    private bool Waited(double now) => now - _stepStart > AnswerSeconds;

    private bool Finish(string why, ShopPanel? shop = null)
    {
        Outcome = why;
        _engine.Log.Log(why);
        if (shop != null && shop.IsOpen) _input.Tap(Key.Escape);
        _step = Step.Done;
        return false;
    }
}
