/*
 * Supplies one textured quad covering the rectangle, which GetGeometry keeps and rebuilds only
 * when the rectangle or the UV rectangle has changed since the last build. The texture is read
 * separately through mainTexture, so swapping it needs no rebuild.
 */
namespace Engine.UI;

/// <summary>A texture (or part of one, by <see cref="uvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] Texture2D? _texture;
    [SerializeField] Rect _uvRect = new(0f, 0f, 1f, 1f);

    readonly UIGeometry _geometry = new();
    Rect _builtRect, _builtUv;
    bool _hasBuilt;

    public Texture2D? texture { get => _texture; set => _texture = value; }
    public Rect uvRect { get => _uvRect; set => _uvRect = value; }
    public Texture2D? mainTexture => _texture;

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Collapsing the anchors first makes the size delta the whole size: a 256-wide texture
        // with a UV width of 0.5 ends up 128 wide.
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    public UIGeometry GetGeometry()
    {
        var rect = rectTransform.rect;
        if (_hasBuilt && rect == _builtRect && _uvRect == _builtUv) return _geometry;
        _hasBuilt = true;
        _builtRect = rect;
        _builtUv = _uvRect;
        _geometry.Clear();
        _geometry.AddQuad(rect.min, rect.max, _uvRect.min, _uvRect.max);
        return _geometry;
    }
}
