/*
 * Fixes the behaviour of the event bus: the order of handlers, double and unknown registrations,
 * the shape of payloads, changes made during a firing, and exceptions. xUnit creates a new
 * instance of the class for each test, so each one enters its own engine context in a field
 * initialiser, leaves it in Dispose and starts with an empty call list. Handlers write a tag to
 * that list, which lets a test compare who ran, how often and in what order.
 */
using System.Reflection;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class EventManagerTests : IDisposable
{
    private readonly IDisposable m_Scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
    private readonly List<string> m_Calls = new();

    public void Dispose() => m_Scope.Dispose();

    /// <summary>
    /// An object with a method, because the removal tests depend on delegate equality: writing
    /// a.OnEvent twice makes two delegates that are equal, having the same target and method. Two
    /// separately written lambdas would not be equal.
    /// </summary>
    private sealed class Hearer
    {
        private readonly List<string> m_Calls;
        private readonly string m_Tag;
        public Hearer(List<string> calls, string tag) { m_Calls = calls; m_Tag = tag; }
        public void OnEvent(EventInfo info) => m_Calls.Add(m_Tag);
    }

    [Fact]
    public void NamesAreThe97WithTheirTexts()
    {
        var fields = typeof(EventName).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(97, fields.Length);
        // Texts must differ, since two names with the same text would share their handlers.
        Assert.Equal(97, fields.Select(f => (string)f.GetValue(null)!).Distinct().Count());
        Assert.Equal("JQJumpFinish", EventName.ActivityEventActivityVolcanoPanelJumpFinish);
        Assert.Equal("JQPlayEffect3", EventName.JQPlayEffect3);
        Assert.Equal("HideHomeJungleQuestbBtn", EventName.HideHomeJungleQuestbBtn);
        // 88 of the 97 texts equal their field's name and nine do not, such as "JQJumpFinish", so
        // a field's name cannot stand in for its text.
        Assert.Equal(88, fields.Count(f => (string)f.GetValue(null)! == f.Name));
    }

    [Fact]
    public void DoubleRegistrationRunsTwiceAndOneRemoveTakesOne()
    {
        var bus = EventManager.Instance;
        var a = new Hearer(m_Calls, "a");
        var b = new Hearer(m_Calls, "b");
        bus.RegisterEvent(EventName.GameStart, a.OnEvent);
        bus.RegisterEvent(EventName.GameStart, b.OnEvent);
        bus.RegisterEvent(EventName.GameStart, a.OnEvent);
        bus.TriggerEvent(EventName.GameStart);
        Assert.Equal(new[] { "a", "b", "a" }, m_Calls);

        m_Calls.Clear();
        // From a, b, a the last matching registration goes, leaving a, b; taking the first would
        // leave b, a.
        bus.RemoveEvent(EventName.GameStart, a.OnEvent); // a fresh delegate of the same object and method
        bus.TriggerEvent(EventName.GameStart);
        Assert.Equal(new[] { "a", "b" }, m_Calls);

        // Unknown handlers and names change nothing.
        bus.RemoveEvent(EventName.GameStart, new Hearer(m_Calls, "c").OnEvent);
        bus.RemoveEvent(EventName.GameQuit, a.OnEvent);
        m_Calls.Clear();
        bus.TriggerEvent(EventName.GameStart);
        Assert.Equal(new[] { "a", "b" }, m_Calls);
    }

    [Fact]
    public void LastRemovalDropsTheNameAndEmptyRegistrationsAreIgnored()
    {
        var bus = EventManager.Instance;
        var a = new Hearer(m_Calls, "a");
        bus.RegisterEvent(EventName.GameQuit, a.OnEvent);
        bus.RemoveEvent(EventName.GameQuit, a.OnEvent);
        // The name goes with its last handler, and firing it afterwards does nothing and does not
        // throw.
        Assert.False(bus.HasEvent(EventName.GameQuit));
        bus.TriggerEvent(EventName.GameQuit);
        Assert.Empty(m_Calls);

        // An empty name, a null name and a null handler are each ignored without an exception, and
        // none leaves a name behind.
        bus.RegisterEvent("", a.OnEvent);
        bus.RegisterEvent(null, a.OnEvent);
        bus.RegisterEvent(EventName.GameQuit, null);
        Assert.False(bus.HasEvent(""));
        Assert.False(bus.HasEvent(EventName.GameQuit));

        // A name that was dropped can be registered again and works as before.
        bus.RegisterEvent(EventName.GameQuit, a.OnEvent);
        bus.TriggerEvent(EventName.GameQuit);
        Assert.Equal(new[] { "a" }, m_Calls);
    }

    [Fact]
    public void AFiringRunsTheHandlersRegisteredWhenItBegan()
    {
        var bus = EventManager.Instance;
        var late = new Hearer(m_Calls, "late");
        var second = new Hearer(m_Calls, "second");
        // A local function, so that it can name itself and remove its own registration while it is
        // running.
        void First(EventInfo info)
        {
            m_Calls.Add("first");
            bus.RegisterEvent(EventName.UpdateCDUI, late.OnEvent);
            bus.RemoveEvent(EventName.UpdateCDUI, second.OnEvent);
            bus.RemoveEvent(EventName.UpdateCDUI, First);
        }
        bus.RegisterEvent(EventName.UpdateCDUI, First);
        bus.RegisterEvent(EventName.UpdateCDUI, second.OnEvent);
        bus.TriggerEvent(EventName.UpdateCDUI);
        // The second handler still runs although the first has just removed it, and the late one
        // has to wait for the next firing.
        Assert.Equal(new[] { "first", "second" }, m_Calls);

        m_Calls.Clear();
        bus.TriggerEvent(EventName.UpdateCDUI);
        // Now the changes count: both earlier handlers are gone and only the late one is left.
        Assert.Equal(new[] { "late" }, m_Calls);
    }

    [Fact]
    public void PayloadsAreOneValueOrOneListSharedByAllHandlers()
    {
        var bus = EventManager.Instance;
        var seen = new List<EventInfo>();
        bus.RegisterEvent(EventName.GameFailure, seen.Add);
        bus.RegisterEvent(EventName.GameFailure, seen.Add);
        // Two arguments arrive as ValueList, with Value null. A single argument arrives as Value,
        // with ValueList null, and without arguments both are null.
        bus.TriggerEvent(EventName.GameFailure, 12, 40);
        // Handlers receive the same EventInfo object, so a change made by one would be seen by the
        // next.
        Assert.Same(seen[0], seen[1]);
        Assert.Equal(EventName.GameFailure, seen[0].Name);
        Assert.Null(seen[0].Value);
        Assert.Equal(new object?[] { 12, 40 }, seen[0].ValueList);

        seen.Clear();
        bus.TriggerEvent(EventName.GameFailure, 7);
        Assert.Equal(7, seen[0].Value);
        Assert.Null(seen[0].ValueList);

        seen.Clear();
        bus.TriggerEvent(EventName.GameFailure);
        Assert.Null(seen[0].Value);
        Assert.Null(seen[0].ValueList);
    }

    [Fact]
    public void AThrowingHandlerEndsItsFiringAndNestedFiringsComplete()
    {
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.GameSuccess, _ =>
        {
            m_Calls.Add("outer");
            // Firing another event inside a handler runs it to its end at once, so "nested" lands
            // between "outer" and "outer-after".
            bus.TriggerEvent(EventName.GameSuccess_Data);
            m_Calls.Add("outer-after");
        });
        bus.RegisterEvent(EventName.GameSuccess_Data, _ => m_Calls.Add("nested"));
        bus.RegisterEvent(EventName.GameSuccess, _ => throw new InvalidOperationException("boom"));
        bus.RegisterEvent(EventName.GameSuccess, _ => m_Calls.Add("never"));
        // The exception reaches the caller of TriggerEvent. The first handler had already
        // finished, and the one registered after the throwing one does not run.
        Assert.Throws<InvalidOperationException>(() => bus.TriggerEvent(EventName.GameSuccess));
        Assert.Equal(new[] { "outer", "nested", "outer-after" }, m_Calls);
    }
}
