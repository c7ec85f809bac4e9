using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Frontend;

/// <summary>A player who reads faster than the intro card types gets the whole text with a key or a click.</summary>
public class TypingSkipTests : EngineTest
{
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    public void A_key_or_a_click_shows_the_whole_mission_text_and_starts_nothing(string how)
    {
        using var run = LevelHarness.Open(host, level: 3, quality: 0, frameTime: 1f / 60f);
        var typer = run.gm.busText!;
        var text = typer.GetComponent<Text>()!;
        host.Step(20);
        Assert.True(typer.typing);
        Assert.True(text.text.Length < typer.message.Length, "the text had typed out already");

        if (how == "key") host.PressKey(KeyCode.X); // Enter or Space would press START, which has the focus
        else host.ClickAt(new Vector2(5, Screen.height - 5)); // on the card's veil, away from its button
        Assert.Equal(typer.message, text.text);
        Assert.False(typer.typing);
        Assert.True(run.hud.isPause, "the level started");
        host.Step(30);
        Assert.Equal(typer.message, text.text);
    }
}
