using Kerbside.Scenes;

namespace Kerbside.Tests.Mission;

public class LevelContentTests
{
    [Theory]
    [InlineData(1, LevelKind.Bus, false)]    // the first impression is in daylight
    [InlineData(2, LevelKind.FirstAircraft, false)]
    [InlineData(3, LevelKind.Bus, true)]
    [InlineData(4, LevelKind.Bus, false)]
    [InlineData(5, LevelKind.SecondAircraft, false)]
    [InlineData(6, LevelKind.Bus, true)]
    [InlineData(7, LevelKind.Bus, false)]
    [InlineData(8, LevelKind.FirstAircraft, false)]
    [InlineData(9, LevelKind.Bus, true)]
    [InlineData(10, LevelKind.Bus, false)]
    [InlineData(11, LevelKind.SecondAircraft, false)]
    [InlineData(12, LevelKind.Bus, true)]
    [InlineData(13, LevelKind.Bus, false)]
    [InlineData(14, LevelKind.FirstAircraft, false)]
    [InlineData(15, LevelKind.Bus, true)]
    [InlineData(0, LevelKind.Bus, false)]     // out of range is a bus level
    [InlineData(16, LevelKind.Bus, false)]
    [InlineData(-3, LevelKind.Bus, false)]
    public void Each_level_has_its_kind_and_light_rule(int level, LevelKind kind, bool lights)
    {
        var c = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Equal(kind, c.KindOf(level));
        Assert.Equal(lights, c.IsLightBound(level));
    }

    [Fact]
    public void Shipped_data_covers_fifteen_levels_and_ten_buses_and_matches_the_level_kinds()
    {
        var c = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.All(c.levels, l =>
        {
            Assert.False(string.IsNullOrWhiteSpace(l.message));
            Assert.InRange(l.missionTime, 60, 600);
        });
        Assert.Equal(0, c.hte[0]);
        Assert.All(Enumerable.Range(1, 15), n => Assert.True(c.hte[n] > c.mte[n] && c.mte[n] > c.lte[n]));
        Assert.Equal(10, c.buses.Select(b => b.name).Distinct().Count());
        Assert.Equal(0, c.buses[0].price); // the first bus is owned from the start
    }

    [Fact]
    public void A_broken_levels_file_is_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "vehicles.json"), Path.Combine(dir.FullName, "vehicles.json"));
            File.WriteAllText(Path.Combine(dir.FullName, "levels.json"), """{ "levels": [], "hte": [], "mte": [], "lte": [] }""");
            var e = Assert.Throws<InvalidDataException>(() => GameContent.LoadFrom(dir.FullName));
            Assert.Contains("15", e.Message);
        }
        finally { dir.Delete(true); }
    }
}
