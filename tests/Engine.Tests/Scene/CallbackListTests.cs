using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

/// <summary>Components leaving and joining the update list in the middle of a pass, as pooled copies do when given back and taken again.</summary>
public class CallbackListTests
{
    sealed class Ticker : Component
    {
        public List<string> Journal = null!;
        public Ticker? Target;
        public int Toggles;
        public bool Removes;

        protected override void FrameUpdate()
        {
            Journal.Add(SceneObject.Name);
            if (Target == null) return;
            for (int i = 0; i < Toggles; i++)
            {
                Target.Enabled = false;
                Target.Enabled = true;
            }
            if (Removes) Scene.Remove(Target);
            Target = null;
        }
    }

    [Theory]
    // b switches a (already run this frame) off and on: a comes again from the next frame, last.
    [InlineData(1, 0, 1, false, "a b c | b c a | b c a")]
    [InlineData(1, 0, 2, false, "a b c | b c a | b c a")]
    // a switches c (still to come) off and on: c joins again behind this pass and runs from the next.
    [InlineData(0, 2, 1, false, "a b | a b c | a b c")]
    [InlineData(0, 2, 3, false, "a b | a b c | a b c")]
    [InlineData(0, 2, 0, true, "a b | a b | a b")]
    public void Each_component_runs_at_most_once_a_frame_in_the_order_it_joined(int by, int target, int toggles, bool removes, string expected)
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        var journal = new List<string>();
        var tickers = new List<Ticker>();
        foreach (string name in new[] { "a", "b", "c" })
        {
            Ticker t = engine.Scene.CreateObject(name).AddComponent<Ticker>();
            t.Journal = journal;
            tickers.Add(t);
        }
        engine.RunFrame(1f / 60f);
        (tickers[by].Target, tickers[by].Toggles, tickers[by].Removes) = (tickers[target], toggles, removes);

        var frames = new List<string>();
        for (int f = 0; f < 3; f++)
        {
            journal.Clear();
            engine.RunFrame(1f / 60f);
            frames.Add(string.Join(" ", journal));
        }
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void Leaving_in_the_middle_and_at_the_end_keeps_the_order_of_those_that_stay_through_later_changes()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        var journal = new List<string>();
        var tickers = new Dictionary<string, Ticker>();
        foreach (string name in new[] { "a", "b", "c", "d", "e" })
        {
            Ticker t = engine.Scene.CreateObject(name).AddComponent<Ticker>();
            t.Journal = journal;
            tickers[name] = t;
        }
        engine.RunFrame(1f / 60f);

        string Frame()
        {
            journal.Clear();
            engine.RunFrame(1f / 60f);
            return string.Join(" ", journal);
        }
        // Holes behind the first one close up; what stood before it is not moved.
        tickers["d"].Enabled = false;
        tickers["b"].Enabled = false;
        Assert.Equal("a c e", Frame());
        // Each moved component knows its new place: taking it out again takes out that one only.
        tickers["e"].Enabled = false;
        tickers["b"].Enabled = true;
        Assert.Equal("a c b", Frame());
        tickers["c"].Enabled = false;
        tickers["d"].Enabled = true;
        Assert.Equal("a b d", Frame());
    }
}
