/*
 * Drives the button queue through a real engine world and checks what game code would see frame by
 * frame. The constructor registers a source over the shared queue, so each call to the world's
 * Frame polls that source, which delivers one frame's share of events. Tests therefore enqueue
 * first, then step frames, reading the input state after each step and before the next. The
 * allocation test and the native lookup test leave the world out of it. xunit creates a new
 * instance per test, so queue and world start empty each time.
 */
using System.Numerics;
using Weightless.Desktop.Input;
using Weightless.Engine;

namespace Weightless.Desktop.Tests.Input;

/// <summary>
/// Button events queued between frames reach the engine in order, one edge per button per frame,
/// so no press or release is lost and every press has a frame of its own.
/// </summary>
public sealed class ButtonEventQueueTests : IDisposable
{
    readonly World _world = new();
    readonly ButtonEventQueue _queue = new();

    /// <summary>
    /// Without this registration, stepping the world would never drain the queue and the frame
    /// tests would see no edges.
    /// </summary>
    public ButtonEventQueueTests() => _world.Input.AddSource(new QueueSource(_queue));

    public void Dispose() => _world.Dispose();

    sealed class QueueSource(ButtonEventQueue queue) : IInputSource
    {
        // Window pixels pass through unchanged; the conversion itself belongs to the window.
        public void Poll(InputState input) => queue.DeliverFrame(input, static p => p);
    }

    /// <summary>
    /// Letters other than P and S become the middle button, so a mistyped letter in a case does not
    /// fail here.
    /// </summary>
    static ButtonEvent E(char button, bool pressed, float x = 10, float y = 20)
        => new(button switch { 'P' => PointerButton.Primary, 'S' => PointerButton.Secondary, _ => PointerButton.Middle }, pressed, new Vector2(x, y));

    /// <summary>What the engine saw per frame: "P+" primary down, "P-" primary up, and so on.</summary>
    List<string> Frames(int count)
    {
        var seen = new List<string>();
        for (int f = 0; f < count; f++)
        {
            _world.Frame(1f / 60f);
            var edges = new List<string>();
            // Names are joined in this fixed order, not in order of arrival. For "M+ M- S+ S-" the
            // second frame delivers M- before S+, yet reads "S+ M-".
            foreach (var (name, b) in new[] { ("P", PointerButton.Primary), ("S", PointerButton.Secondary), ("M", PointerButton.Middle) })
            {
                if (_world.Input.GetButtonDown(b)) edges.Add(name + "+");
                if (_world.Input.GetButtonUp(b)) edges.Add(name + "-");
            }
            seen.Add(string.Join(' ', edges));
        }
        return seen;
    }

    /// <summary>
    /// The closing empty string in each case runs one frame more than the events need, which proves
    /// that no edge is repeated or left over.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        // case, events queued before the first frame ("P+" press, "P-" release), edges per frame
        { "a click inside one frame", "P+ P-", ["P+", "P-", ""] },
        { "a double click inside one frame", "P+ P- P+ P-", ["P+", "P-", "P+", "P-", ""] },
        { "two buttons pressed together", "P+ S+", ["P+ S+", ""] },
        { "order across buttons is kept", "P+ S+ P- S-", ["P+ S+", "P- S-", ""] },
        { "a later button waits behind an earlier one", "P+ P- S+ S-", ["P+", "P- S+", "S-", ""] },
        { "middle and secondary clicks", "M+ M- S+ S-", ["M+", "S+ M-", "S-", ""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queued_edges_arrive_in_order_one_per_button_per_frame(string @case, string events, string[] expected)
    {
        foreach (var token in events.Split(' ')) _queue.Enqueue(E(token[0], token[1] == '+'));
        var seen = Frames(expected.Length);
        Assert.True(expected.SequenceEqual(seen), $"{@case}: got [{string.Join(" | ", seen)}]");
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void Each_edge_happens_where_the_pointer_was_at_that_moment()
    {
        // Press and release carry different positions and concern the same button, so they take
        // two frames and each position can be checked alone.
        _queue.Enqueue(E('P', true, 100, 200));
        _queue.Enqueue(E('P', false, 140, 260));
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector2(100, 200), _world.Input.PointerPosition);
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector2(140, 260), _world.Input.PointerPosition);
        Assert.False(_world.Input.GetButton(PointerButton.Primary));
    }

    [Fact]
    public void A_full_queue_refuses_more_and_says_so()
    {
        // No frame runs here, so nothing drains: filling to exactly the capacity is still fine,
        // and the next event sets the flag while the count stays put.
        for (int i = 0; i < ButtonEventQueue.Capacity; i++) _queue.Enqueue(E('P', i % 2 == 0));
        Assert.False(_queue.Overflowed);
        _queue.Enqueue(E('P', true));
        Assert.True(_queue.Overflowed);
        Assert.Equal(ButtonEventQueue.Capacity, _queue.Count);
        _queue.Clear();
        Assert.False(_queue.Overflowed);
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void Delivering_queued_events_allocates_nothing()
    {
        // A bare input state and a direct call keep the world's own frame work out of the
        // measurement; the delegate is created before counting starts.
        var input = new InputState();
        Func<Vector2, Vector2> same = static p => p;
        _queue.Enqueue(E('P', true));
        _queue.DeliverFrame(input, same); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The warm-up left the button pressed, so this starts with a release (i = 0) and
            // alternates, making each delivery a real change of state.
            _queue.Enqueue(E('P', i % 2 == 1));
            _queue.DeliverFrame(input, same);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_shipped_raylib_lets_us_reach_the_button_callback()
    {
        if (!OperatingSystem.IsLinux()) return; // other platforms fall back to raylib's button state
        Assert.NotEqual(0, NativeFunctionLookup.Find("glfwSetMouseButtonCallback"));
        Assert.NotEqual(0, NativeFunctionLookup.Find("glfwGetCurrentContext"));
        // A made-up name must give zero, otherwise the two non-zero checks above would prove
        // nothing.
        Assert.Equal(0, NativeFunctionLookup.Find("noSuchFunctionInRaylib"));
    }
}
