namespace Kerbside.Engine;

/// <summary>
/// A coloured rectangle, optionally rounded, or a sprite tinted by <see cref="Graphic.color"/>.
/// With <see cref="type"/> Filled only part of it is drawn: a bar from one side, or a pie sweep.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    /// <summary>Fill origins for <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal { Left, Right }
    /// <summary>Fill origins for <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical { Bottom, Top }
    /// <summary>Fill origins for <see cref="FillMethod.Radial360"/>: where the sweep starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>One of the origin enums' values, as an int, for the fill method in use.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's shape, fitted and centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Rounds the corners of a plain coloured rectangle, in canvas units.</summary>
    public float cornerRadius;

    float _fillAmount = 1f;
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The part of the rectangle (own units) the image covers: all of it, or the sprite fitted with its aspect kept.</summary>
    internal Rect DrawRect(Rect r)
    {
        if (!preserveAspect || sprite == null || sprite.rect.width <= 0 || sprite.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = sprite.rect.width / sprite.rect.height;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }
}
