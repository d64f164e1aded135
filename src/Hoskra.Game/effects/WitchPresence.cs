namespace Hoskra.Game;

/// <summary>
/// What the player hears of the witch while she is out: her breathing (a quiet loop placed in the
/// world), whispers now and then, her dragging steps while she walks, and one shriek when she
/// first comes into view after appearing. It says nothing she does not already do.
/// </summary>
public sealed class WitchPresence : Component
{
    public ForestHoskraAI ai = null!;
    public AudioSource breath = null!;
    public AudioSource voice = null!;
    public AudioClip? whisperClip, shriekClip, stepClip;
    public float whisperMin = 5f, whisperMax = 11f;
    public float stepInterval = 0.75f;

    private bool _shrieked, _wasVisible;
    private float _nextWhisper, _nextStep;

    public override void OnEnable()
    {
        _shrieked = false;
        _wasVisible = false;
        _nextWhisper = Time.TimeF + Random.Range(whisperMin * 0.5f, whisperMax);
        if (breath != null && breath.Clip != null) breath.Play();
    }

    public override void Update()
    {
        float now = Time.TimeF;
        bool visible = ai._renderer != null && ai._renderer.IsVisible;
        if (visible && !_wasVisible && !_shrieked)
        {
            _shrieked = true;
            voice.PlayOneShot(shriekClip, Comfort.Startle(Engine));
            SceneObject.GetComponentInChildren<WitchFace>()?.Shriek(shriekClip != null ? shriekClip.Length : 1.2f);
        }
        _wasVisible = visible;
        if (now >= _nextWhisper)
        {
            _nextWhisper = now + Random.Range(whisperMin, whisperMax);
            voice.PlayOneShot(whisperClip, 0.8f);
        }
        if (ai.currentState == 1 && Time.TimeScale == 1f && now >= _nextStep)
        {
            _nextStep = now + stepInterval;
            voice.PlayOneShot(stepClip, 0.7f);
        }
    }
}
