/*
 * Tests messages sent by method name: to one object, to it and its parents, or to it and its
 * children. Tree builds the chain Root, Mid, Leaf with a Target on each, plus a Bystander on the
 * leaf as a second receiver. The tests cover delivery order, argument conversion, refusal, a
 * receiver that throws, routines and allocation, and finally the search for a component by type.
 */
using System.Collections;
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public sealed class MessageTests
{
    /// <summary>Answers the messages of a hit, in the shapes the game's receivers have.</summary>
    private sealed class Target : Component
    {
        public string Id = "";
        public List<string> Heard = new();
        public float Hurt;
        public Vector3 Direction;

        /// <summary>
        /// The invariant culture keeps 12.5 from being written as "12,5" on a machine with a
        /// decimal comma.
        /// </summary>
        public void Damage(float amount) { Hurt += amount; Heard.Add(Id + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        public void hitvector(Vector3 v) => Direction = v;
        public void Count(int n) => Heard.Add(Id + " count " + n);
        public void Named(string s) => Heard.Add(Id + " named " + s);
        public void Nothing() => Heard.Add(Id + " nothing");
        public void Fails(float _) => throw new InvalidOperationException("broken receiver");
        /// <summary>
        /// Calling an iterator method only creates the enumerator, so "later begins" is recorded
        /// only if the engine advances the returned routine.
        /// </summary>
        public IEnumerator Later(float seconds) { Heard.Add(Id + " later begins"); yield return WaitForSeconds.Of(seconds); Heard.Add(Id + " later ends"); }
    }

    private sealed class Bystander : Component
    {
        public int Calls;
        /// <summary>
        /// Has the same name and parameter as Target.Fails and was added to the leaf after it, so a
        /// count here shows that delivery went on past the throw.
        /// </summary>
        public void Fails(float _) => Calls++;
    }

    private static (Hoskra.Platform.Engine E, Target Root, Target Mid, Target Leaf) Tree()
    {
        Target root = null!, mid = null!, leaf = null!;
        var e = EngineFixture.NewEngine(x =>
        {
            root = x.CreateObject("Root").AddComponent(new Target { Id = "root" });
            var m = x.CreateObject("Mid", root.Transform);
            mid = m.AddComponent(new Target { Id = "mid" });
            leaf = x.CreateObject("Leaf", m.Transform).AddComponent(new Target { Id = "leaf" });
            leaf.SceneObject.AddComponent<Bystander>();
        });
        e.Step(1 / 60f);
        return (e, root, mid, leaf);
    }

    [Fact]
    public void Damage_reaches_the_hit_object_and_each_parent_nearest_first_without_a_byte_allocated()
    {
        var (_, root, mid, leaf) = Tree();
        var heard = new List<string>();
        // One shared list makes the order between the three targets visible; with separate lists
        // each would show only its own calls.
        leaf.Heard = mid.Heard = root.Heard = heard;
        leaf.SceneObject.SendMessageUpwards("Damage", 12.5f);
        leaf.SceneObject.SendMessageUpwards("hitvector", Vector3.UnitX);
        Assert.Equal(new[] { "leaf 12.5", "mid 12.5", "root 12.5" }, heard);
        Assert.Equal(Vector3.UnitX, root.Direction);

        heard.Clear();
        heard.Capacity = 64;
        // hitvector only stores its argument, while Damage builds a string, so any bytes found
        // here come from the sending itself. Boxing the Vector3 would already show up.
        long bytes = AllocationProbe.LeastPerRound(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                mid.SceneObject.SendMessageUpwards("hitvector", new Vector3(0, i, 1));
                root.SceneObject.BroadcastMessage("hitvector", Vector3.UnitZ);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("Count", 7, "leaf count 7")]          // as it is
    [InlineData("Damage", 3, "leaf 3")]               // an int where a float is taken
    [InlineData("Count", 2.6f, "leaf count 3")]       // a float where an int is taken, rounded
    [InlineData("Named", 5, "leaf named 5")]          // a number where a text is taken
    [InlineData("Nothing", 5, "leaf nothing")]        // a receiver without a parameter ignores it
    [InlineData("Damage", null, "leaf 0")]            // no argument: the parameter's default
    public void An_argument_of_another_type_is_converted_to_the_receivers(string message, object? arg, string expected)
    {
        var (_, _, _, leaf) = Tree();
        leaf.SceneObject.SendMessage(message, arg);
        Assert.Equal(new[] { expected }, leaf.Heard);
    }

    [Fact]
    public void An_argument_that_does_not_fit_is_refused_with_a_warning_and_a_failing_receiver_spares_the_others()
    {
        var (e, _, _, leaf) = Tree();
        // Counts are compared with their values beforehand, so warnings from building the tree
        // would not upset the result.
        int warnings = e.Log.WarningCount;
        leaf.SceneObject.SendMessage("Damage", "a lot");
        Assert.Empty(leaf.Heard);
        Assert.Equal(warnings + 1, e.Log.WarningCount);

        int faults = e.Log.FaultCount;
        leaf.SceneObject.SendMessage("Fails", 1f);
        Assert.Equal(faults + 1, e.Log.FaultCount);
        Assert.Equal(1, leaf.SceneObject.GetComponent<Bystander>()!.Calls);
    }

    [Fact]
    public void A_receiver_that_is_a_routine_runs_as_one()
    {
        var (e, _, _, leaf) = Tree();
        leaf.SceneObject.SendMessage("Later", 0.5f);
        // The routine runs up to its first yield inside SendMessage, before any step is taken.
        Assert.Equal(new[] { "leaf later begins" }, leaf.Heard);
        // This leaves a margin of 0.1 seconds over the routine's wait.
        e.StepSeconds(0.6f);
        Assert.Equal(new[] { "leaf later begins", "leaf later ends" }, leaf.Heard);
    }

    [Fact]
    public void Finding_a_component_walks_the_tree_in_order_and_allocates_nothing()
    {
        var (e, root, mid, leaf) = Tree();
        Assert.Same(leaf.SceneObject.GetComponent<Bystander>(), e.FindObjectOfType<Bystander>());
        // All three objects carry a Target; the root's is returned because a parent comes before
        // its children.
        Assert.Same(root, e.FindObjectOfType<Target>());
        mid.SceneObject.SetActive(false);
        // Switching Mid off also hides the leaf below it, though the leaf itself was never
        // deactivated.
        Assert.Null(e.FindObjectOfType<Bystander>());
        Assert.Same(leaf.SceneObject.GetComponent<Bystander>(), e.FindObjectOfType<Bystander>(includeInactive: true));
        Assert.Equal(0, AllocationProbe.LeastPerRound(() => { for (int i = 0; i < 10; i++) e.FindObjectOfType<Bystander>(true); }));
    }
}
