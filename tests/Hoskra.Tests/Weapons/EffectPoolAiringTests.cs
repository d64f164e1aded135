/*
 * Checks that pooled copies made during the scene build are enabled gradually over the first
 * frames. WakeCount, placed on the template, lets each copy count its own enables. One copy is
 * spawned before the first step, to show that the airing passes over it.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

/// <summary>The copies a scene's build makes ahead are woken once each, a few a frame, not all in the first frame of play.</summary>
public class EffectPoolAiringTests
{
    private sealed class WakeCount : Component
    {
        public int Enables;
        public override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Two more than three full batches, so the last batch is a partial one and at least four
    /// frames are needed unless a shot takes some.
    /// </summary>
    private const int Copies = 3 * EffectPools.AiredPerFrame + 2;

    [Fact]
    public void Prewarmed_copies_are_aired_a_few_a_frame_each_once_and_a_copy_a_shot_took_first_is_not_aired_again()
    {
        using var e = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        SceneObject template = null!;
        EffectPools pools = null!;
        e.LoadScene("Range", x =>
        {
            template = x.CreateObject("Puff");
            template.AddComponent<WakeCount>();
            template.SetActive(false);
            pools = x.CreateObject("Pools").AddComponent(new EffectPools { capacity = Copies });
            pools.Prewarm(template);
        });
        // The template carries a WakeCount too and must be left out; true includes inactive
        // objects.
        var copies = e.FindObjectsOfType<WakeCount>(true).Where(w => !ReferenceEquals(w.SceneObject, template)).ToList();
        Assert.Equal(Copies, copies.Count);
        Assert.All(copies, c => Assert.Equal(0, c.Enables));

        // A shot in the first frame takes a resting copy before its airing.
        var shot = pools.Spawn(template, Vector3.One, Quaternion.Identity)!.GetComponent<WakeCount>()!;
        var aired = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            e.Step(1f / 60f);
            aired.Add(copies.Count(c => c.Enables > 0));
        }
        // The extra one is the copy the shot already enabled.
        Assert.InRange(aired[0], 1, EffectPools.AiredPerFrame + 1);
        for (int i = 1; i < aired.Count; i++) Assert.InRange(aired[i] - aired[i - 1], 0, EffectPools.AiredPerFrame);
        Assert.Equal(Copies, aired[^1]);
        // Exactly one enable each, the shot's copy included.
        Assert.All(copies, c => Assert.Equal(1, c.Enables));
        Assert.True(shot.SceneObject.ActiveSelf);
        Assert.All(copies.Where(c => !ReferenceEquals(c, shot)), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(0, e.Log.FaultCount);
    }
}
