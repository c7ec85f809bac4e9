namespace Kerbside.Frontend;

/// <summary>Hands one animation over to another: called at the end of this object's clip.</summary>
public class AnimationEvent : Behaviour
{
    public Animator? otherAnim;

    public void XDoubleReward()
    {
        if (otherAnim != null) otherAnim.enabled = true;
        var own = GetComponent<Animator>();
        if (own != null) own.enabled = false;
    }
}
