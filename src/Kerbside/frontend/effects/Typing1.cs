using System.Collections;

namespace Kerbside.Frontend;

/// <summary>Types a message into its text one character at a time.</summary>
public class Typing1 : Behaviour
{
    public string message = "Hello World";
    public Text? textComp;
    public float startdelay = 2f;
    public float typingDelay = 0.001f;
    /// <summary>A key, click or pad button shows the whole message at once, for a player who reads faster than it types.</summary>
    public bool completeOnInput;

    bool _pending;
    int _running;

    /// <summary>Whether a message is still being typed.</summary>
    public bool typing => _running > 0;

    /// <summary>Shows the whole message now and stops the typing.</summary>
    public void Complete()
    {
        StopAllCoroutines();
        _running = 0;
        _pending = false;
        if (textComp != null) textComp.text = message;
    }

    protected override void Update()
    {
        if (completeOnInput && typing && Input.anyKeyDown) Complete();
    }

    protected override void Awake() => textComp ??= GetComponent<Text>();

    /// <summary>Starts typing <paramref name="msg"/> after <paramref name="startTime"/> seconds. An earlier run goes on.
    /// On a text that is not showing yet, the typing starts when it shows.</summary>
    public void Typer(string msg, float startTime)
    {
        message = Localization.Translate(msg); // a message the tables know types out in the player's language
        startdelay = startTime;
        if (isActiveAndEnabled) StartCoroutine(TypeIn());
        else _pending = true;
    }

    protected override void OnEnable()
    {
        if (!_pending) return;
        _pending = false;
        StartCoroutine(TypeIn());
    }

    IEnumerator TypeIn()
    {
        _running++;
        yield return new WaitForSeconds(startdelay);
        for (int i = 0; i <= message.Length; i++)
        {
            if (textComp != null) textComp.text = message.Substring(0, i);
            yield return new WaitForSeconds(typingDelay);
        }
        _running--;
    }
}
