/*
 * Pins down how a value cell stores and announces: a write equal to the held value is dropped,
 * while a different one is stored and then passed to the listeners in the order they subscribed.
 * Each test builds its own cells, hooks listeners that record into local variables, writes through
 * value and checks the record. The later tests cover listeners that write, subscribe, unsubscribe
 * or throw while an announcement is running.
 */
using Xunit;

namespace Nuvaro.Tests;

public class NValueTests
{
    public readonly record struct Pair(int a, float b);

    [Fact]
    public void WritingAnEqualValueStoresAndAnnouncesNothing()
    {
        // These two cells pin the kind of equality: 0f and -0f differ in their bits yet count as
        // equal, and NaN counts as equal to NaN although the == operator says otherwise.
        var zero = new NValue<float>(0f);
        var nan = new NValue<float>(float.NaN);
        var level = new NValue<int>(3);
        var flag = new NValue<bool>(true);
        var pair = new NValue<Pair>(new Pair(1, 2f));
        var announced = new List<int>();
        zero.eventValueChanged += _ => announced.Add(0);
        nan.eventValueChanged += _ => announced.Add(1);
        level.eventValueChanged += _ => announced.Add(2);
        flag.eventValueChanged += _ => announced.Add(3);
        pair.eventValueChanged += _ => announced.Add(4);

        zero.value = -0f;
        nan.value = float.NaN;
        level.value = 3;
        flag.value = true;
        pair.value = new Pair(1, 2f); // member by member

        Assert.Empty(announced);
        Assert.False(float.IsNegative(zero.value)); // +0 kept
    }

    [Fact]
    public void ADifferentValueIsStoredBeforeTheListenersHearIt()
    {
        var cell = new NValue<int>(1);
        var seen = new List<string>();
        cell.eventValueChanged += v => seen.Add($"{v}/{cell.value}");
        cell.eventValueChanged += v => seen.Add($"second {v}");

        cell.value = 2;
        cell.value = 2;
        cell.value = 5;

        Assert.Equal(new[] { "2/2", "second 2", "5/5", "second 5" }, seen);
    }

    [Fact]
    public void ANestedWriteFinishesItsAnnouncementBeforeTheOuterOneGoesOn()
    {
        var cell = new NValue<int>(0);
        var seen = new List<string>();
        cell.eventValueChanged += v =>
        {
            seen.Add($"A{v}");
            // Writes again while 1 is still being announced. The inner round calls A and B with 2
            // before the outer round reaches B, which still receives 1 although the cell already
            // holds 2.
            if (v == 1) cell.value = 2;
        };
        cell.eventValueChanged += v => seen.Add($"B{v}");

        cell.value = 1;

        Assert.Equal(new[] { "A1", "A2", "B2", "B1" }, seen);
        Assert.Equal(2, cell.value);
    }

    [Fact]
    public void AnAnnouncementCallsTheListenersAsTheyWereWhenItStarted()
    {
        var cell = new NValue<int>(0);
        var seen = new List<string>();
        Action<int> late = v => seen.Add($"late{v}");
        Action<int> victim = v => seen.Add($"victim{v}");
        cell.eventValueChanged += _ =>
        {
            // Limits the edits to the first round; on the second write this listener returns at
            // once, so late is subscribed a single time.
            if (seen.Count > 0) return;
            seen.Add("first");
            cell.eventValueChanged += late;
            cell.eventValueChanged -= victim;
        };
        cell.eventValueChanged += victim;

        cell.value = 1;
        Assert.Equal(new[] { "first", "victim1" }, seen);

        cell.value = 2;
        Assert.Equal(new[] { "first", "victim1", "late2" }, seen);
    }

    [Fact]
    public void AFailingListenerStopsTheRestButTheValueStaysAndTheFailureReachesTheWriter()
    {
        var cell = new NValue<int>(0);
        bool laterCalled = false;
        cell.eventValueChanged += _ => throw new InvalidOperationException("listener failed");
        cell.eventValueChanged += _ => laterCalled = true;

        var e = Assert.Throws<InvalidOperationException>(() => cell.value = 7);
        Assert.Equal("listener failed", e.Message);
        Assert.Equal(7, cell.value);
        Assert.False(laterCalled);
    }
}
