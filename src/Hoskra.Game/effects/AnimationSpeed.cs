namespace Hoskra.Game;

/// <summary>Sets the playback speed of one clip of its object's legacy animation when it starts.</summary>
public sealed class AnimationSpeed : Component
{
    public string name = "";
    public float speed = 1f;

    public override void Start()
    {
        var clip = GetComponent<LegacyAnimation>()?[name];
        if (clip != null) clip.Speed = speed;
        else Log.LogWarning("animation speed: no clip '" + name + "' on " + Name);
    }
}
