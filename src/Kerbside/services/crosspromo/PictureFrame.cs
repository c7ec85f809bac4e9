namespace Kerbside.Services.CrossPromo;

/// <summary>
/// Keeps a promotion picture's frame to the picture's shape: a wide banner gets a wide frame rather than
/// floating in a square one. The frame never grows past the box it was built with.
/// </summary>
public sealed class PictureFrame : Behaviour
{
    public Image picture = null!;
    public Vector2 largest;
    public float border;
    Sprite? _fitted;

    protected override void LateUpdate()
    {
        var s = picture.sprite;
        if (s == _fitted || s == null || s.rect.width <= 0 || s.rect.height <= 0) return;
        _fitted = s;
        float inner = largest.X - 2f * border, tall = largest.Y - 2f * border;
        float k = MathF.Min(inner / s.rect.width, tall / s.rect.height);
        var size = new Vector2(s.rect.width * k, s.rect.height * k);
        ((RectTransform)transform).sizeDelta = size + new Vector2(2f * border, 2f * border);
        picture.rectTransform!.sizeDelta = size;
    }
}
