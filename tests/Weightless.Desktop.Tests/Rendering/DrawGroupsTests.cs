using Weightless.Desktop.Rendering;

namespace Weightless.Desktop.Tests.Rendering;

public sealed class DrawGroupsTests
{
    // A part is a letter: its draw key; upper case parts may not be instanced.
    readonly struct Letters : IDrawGrouping<char>
    {
        public bool Instanceable(in char part) => char.IsLower(part);
        public bool SameDraw(in char a, in char b) => a == b;
    }

    static string Draws(string parts)
    {
        List<int> order = [];
        List<(int First, int Count)> draws = [];
        DrawGroups.Build(parts.AsSpan(), default(Letters), order, draws, []);
        Assert.Equal(Enumerable.Range(0, parts.Length), order.Order()); // every part drawn once
        return string.Join(" ", draws.Select(d => string.Concat(order.Skip(d.First).Take(d.Count).Select(i => parts[i]))));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "a b c")]                 // nothing shared: the order stands
    [InlineData("abab", "aa bb")]                // each draw goes where its first part stood
    [InlineData("aAa", "aa A")]                  // a part that must draw alone never joins a draw
    [InlineData("AbAb", "A bb A")]
    [InlineData("cabcab", "cc aa bb")]
    public void Parts_sharing_a_key_join_the_first_ones_draw(string parts, string expected) => Assert.Equal(expected, Draws(parts));

    [Fact]
    public void Lists_are_reused_from_one_call_to_the_next()
    {
        List<int> order = [];
        List<(int First, int Count)> draws = [];
        List<bool> taken = [];
        DrawGroups.Build("aaaa".AsSpan(), default(Letters), order, draws, taken);
        DrawGroups.Build("ab".AsSpan(), default(Letters), order, draws, taken);
        Assert.Equal([0, 1], order);
        Assert.Equal([(0, 1), (1, 1)], draws);
    }
}
