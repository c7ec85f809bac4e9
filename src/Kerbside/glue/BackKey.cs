namespace Kerbside.Glue;

/// <summary>Esc (the device back key) does what the screen's back button does.</summary>
public sealed class BackKey : Behaviour
{
    public Action? onBack;
    protected override void Update() { if (Input.backPressed) onBack?.Invoke(); }
}
