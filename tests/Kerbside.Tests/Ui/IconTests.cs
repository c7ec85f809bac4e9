using System.Collections.Concurrent;

namespace Kerbside.Tests.UserInterface;

public class IconTests
{
    /// <summary>
    /// The start paints every icon on a worker while screens being built ask for them: each must be made
    /// once (one sprite for every asker, whichever thread painted it) and handed out only when painted whole.
    /// </summary>
    [Fact]
    public void Icons_painted_ahead_are_made_once_and_whole_for_every_asker()
    {
        Icons.PaintAhead();
        var names = Icons.names.ToArray();
        var got = new ConcurrentBag<(string name, Sprite sprite)>();
        // Askers going through the names in opposite orders meet the worker at different icons.
        Parallel.For(0, 4, k =>
        {
            foreach (var n in k % 2 == 0 ? names : names.Reverse()) got.Add((n, Icons.Named(n)!));
        });

        foreach (var byName in got.GroupBy(g => g.name))
        {
            var sprite = Assert.Single(byName.Select(g => g.sprite).Distinct());
            Assert.Same(sprite, Icons.Named(byName.Key));
            var t = sprite.texture;
            bool painted = false;
            for (int y = 0; y < t.height && !painted; y++)
                for (int x = 0; x < t.width && !painted; x++) painted = t.GetPixel(x, y).a > 0.9f;
            Assert.True(painted, $"icon {byName.Key} was handed out blank");
        }
        Assert.Equal(names.Length, got.Select(g => g.name).Distinct().Count());
    }
}
