namespace Kerbside.Tests.World;

/// <summary>Every part of the city draws its own random numbers: changing what one part draws leaves the rest where it was.</summary>
public class CitySeedTests : WorldTest
{
    record Solid(string name, Vector3 at, string text);

    static List<Solid> Colliders(Func<string, int>? salt)
    {
        GameLoop.Reset();
        foreach (var _ in CityWorld.Build(new GameObject("World").transform, 0, Levels, salt)) { }
        return CityWorld.current!.root.GetComponentsInChildren<BoxCollider>().Select(b =>
        {
            var p = b.transform.position + b.center;
            return new Solid(b.gameObject.name, p, $"{b.gameObject.name} {p.X:F2} {p.Y:F2} {p.Z:F2} {b.size.X:F2} {b.size.Z:F2} {b.transform.eulerAngles.Y:F1}");
        }).ToList();
    }

    static bool InBlock(Vector3 p, int i, int j)
    {
        var s = CityLayout.Streets;
        return p.X > s[i] && p.X < s[i + 1] && p.Z > s[j] && p.Z < s[j + 1];
    }

    public static TheoryData<string> Parts() => new() { "Block 2,3", "Block 4,0", "North Hills", "West Hills" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_drawn_afresh_changes_itself_and_nothing_else(string part)
    {
        var before = Colliders(null);
        var after = Colliders(name => name == part ? 12345 : 0);
        var gone = before.ExceptBy(after.Select(a => a.text), b => b.text).ToList();
        var come = after.ExceptBy(before.Select(b => b.text), a => a.text).ToList();
        Assert.NotEmpty(gone.Concat(come));

        bool Own(Solid s)
        {
            if (part.StartsWith("Block "))
            {
                var ij = part[6..].Split(',').Select(int.Parse).ToArray();
                return InBlock(s.at, ij[0], ij[1]);
            }
            return s.name == part;
        }
        Assert.All(gone.Concat(come), s => Assert.True(Own(s), $"{s.text} moved, outside {part}"));
    }
}
