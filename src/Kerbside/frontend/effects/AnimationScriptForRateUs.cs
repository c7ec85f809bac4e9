namespace Kerbside.Frontend;

/// <summary>Starts its object's animation two seconds after the screen opens, once the player has looked around.</summary>
public class AnimationScriptForRateUs : Behaviour
{
    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Invoke(nameof(AnimRateUs), 2f);
    }

    public void AnimRateUs()
    {
        CancelInvoke(nameof(AnimRateUs));
        var anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = true;
    }
}
