using System.Collections;
using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// The timed reward chest: locked with a countdown until the stored unlock moment has passed, then
/// a claim button that pays once and starts the next waiting period. Times are compared in UTC (a
/// change of daylight-saving time neither shortens nor lengthens the wait); the countdown shows the
/// real time left, and the moments are kept in local time for show.
/// </summary>
public sealed class ChestByTime : Component
{
    public int rewardCash = 500;
    public double timeInHours = 4;
    public SceneObject? lockedObject;
    public SceneObject? unlockedObject;
    public UIText? cashDisplayerText;
    public UIText? hours, min, sec;
    public UIText? chestInfo;
    public UIText? recievedCash;
    public DateTime currentDate;
    public DateTime targetDate;

    /// <summary>The device's time-zone rules (tests set another zone).</summary>
    public TimeZoneInfo Zone = TimeZoneInfo.Local;

    private DateTime _targetUtc;
    private Routine? _timer;
    private bool _unlocked;
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    public bool Unlocked => _unlocked;
    public DateTime TargetUtc => _targetUtc;

    public override void Awake()
    {
        var store = Engine.Store;
        string? stored = store.HasKey(PrefKeys.UnlockChestTime) ? store.GetString(PrefKeys.UnlockChestTime, "") : null;
        DateTime target = default;
        if (stored != null && !ChestTime.TryDecode(stored, out target, out string why))
        {
            Log.LogWarning("chest: \"" + PrefKeys.UnlockChestTime + "\" = \"" + stored + "\" is " + why + "; a new waiting period starts");
            stored = null;
        }
        if (stored == null)
        {
            target = NowUtc().AddHours(SafeHours());
            store.SetString(PrefKeys.UnlockChestTime, ChestTime.Encode(target));
            Log.Log("chest: unlocks at " + ToLocal(target).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        }
        SetTarget(target);
        Lock();
    }

    public override void OnEnable()
    {
        if (!_unlocked) StartTimer();
    }

    /// <summary>Pays the chest when it is open, once per unlock, and starts the next waiting period.</summary>
    public void GetReward()
    {
        if (!_unlocked)
        {
            CompairTime();
            if (!_unlocked) return;
        }
        Constants.Coins = (int)Math.Min((long)Constants.Coins + Math.Max(0, rewardCash), int.MaxValue);
        var target = NowUtc().AddHours(SafeHours());
        Engine.Store.SetString(PrefKeys.UnlockChestTime, ChestTime.Encode(target));
        SetTarget(target);
        Lock();
        StartTimer();
    }

    private void Lock()
    {
        _unlocked = false;
        lockedObject?.SetActive(true);
        unlockedObject?.SetActive(false);
    }

    private void StartTimer()
    {
        StopRoutine(_timer);
        _timer = IsActiveAndEnabled ? StartRoutine(Timer()) : null;
    }

    private IEnumerator Timer()
    {
        while (true)
        {
            CompairTime();
            if (_unlocked) yield break;
            yield return OneSecond;
        }
    }

    /// <summary>Compares now with the unlock moment and shows the countdown or the open chest.</summary>
    public void CompairTime()
    {
        var nowUtc = NowUtc();
        currentDate = ToLocal(nowUtc);
        string amount = rewardCash.ToString(CultureInfo.InvariantCulture);
        if (_targetUtc < nowUtc)
        {
            _unlocked = true;
            lockedObject?.SetActive(false);
            unlockedObject?.SetActive(true);
            if (chestInfo != null) chestInfo.Text = "Get " + amount + " cash Now.";
            if (recievedCash != null) recievedCash.Text = "Recieve " + amount + " cash";
            if (cashDisplayerText != null) cashDisplayerText.Text = amount + " $";
            return;
        }
        var left = _targetUtc - nowUtc;
        int h = left.Hours, m = left.Minutes, s = left.Seconds;
        hours?.SetNumber(h);
        min?.SetNumber(m);
        sec?.SetNumber(s);
        if (chestInfo != null)
            chestInfo.Text = "Get " + amount + " cash in " + h.ToString(CultureInfo.InvariantCulture) + " : " + m.ToString(CultureInfo.InvariantCulture) + " : " + s.ToString(CultureInfo.InvariantCulture) + " .";
    }

    private void SetTarget(DateTime utc)
    {
        _targetUtc = utc;
        targetDate = ToLocal(utc);
    }

    private double SafeHours() => double.IsFinite(timeInHours) && timeInHours >= 0 ? Math.Min(timeInHours, 24 * 365) : 0;

    private DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(utc, Zone);

    /// <summary>The device's clock in UTC; a local reading goes through the zone's rules.</summary>
    private DateTime NowUtc()
    {
        var now = Engine.Device.WallClock();
        if (now.Kind == DateTimeKind.Utc) return now;
        if (now.Kind == DateTimeKind.Local && ReferenceEquals(Zone, TimeZoneInfo.Local)) return now.ToUniversalTime();
        var plain = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        // A reading in the hour skipped at the start of summer time is taken at standard time.
        if (Zone.IsInvalidTime(plain)) return DateTime.SpecifyKind(plain - Zone.BaseUtcOffset, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeToUtc(plain, Zone);
    }
}
