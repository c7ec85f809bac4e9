namespace Kerbside.Frontend;

/// <summary>The typewriter text with a slower default pace: a hundredth of a second per character.</summary>
public class Typing : Typing1
{
    public Typing() => typingDelay = 0.01f;
}
