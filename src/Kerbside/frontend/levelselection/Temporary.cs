namespace Kerbside.Frontend;

/// <summary>
/// Keeps one button of the level selection (PLAY) pressable only while the picked level can be played;
/// events set in the scene call it (the description card's pop hides it, the pop's end shows it).
/// </summary>
public class Temporary : Behaviour
{
    public void OnShow()
    {
        if (LevelSelection.instance is { } s && s.unlockLevelNum >= s.levelNumber && GetComponent<Button>() is { } b) b.interactable = true;
    }

    public void OnHide()
    {
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }
}
