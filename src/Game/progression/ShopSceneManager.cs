using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The preview camera's two set-ups: the shop's (every layer over the sky) and the level-end skin
/// reveal's (layer 18 only, over a solid colour), each into its own render texture.
/// </summary>
public sealed class ShopSceneManager : Singleton<ShopSceneManager>
{
    public const int SkinLayer = 18;
    public const int SkinLayerMask = 1 << SkinLayer;

    public Camera? _shopCamera;
    public Vector3 _shopPosition;
    public Vector3 _skinUIPosition;
    public RenderTexture? _shopRenderTexture;
    public RenderTexture? _skinRenderTexture;
    public Color skinBackground = Color.FromHex("#6C5CE7");

    public void OpenShop()
    {
        if (_shopCamera is not { } cam) return;
        cam.TargetTexture = _shopRenderTexture;
        cam.CullingMask = ~0;
        cam.ClearMode = CameraClearMode.Sky;
        cam.Transform.LocalPosition = _shopPosition;
    }

    public void OpenSkinScene()
    {
        if (_shopCamera is not { } cam) return;
        cam.TargetTexture = _skinRenderTexture;
        cam.CullingMask = SkinLayerMask;
        cam.ClearMode = CameraClearMode.SolidColor;
        cam.BackgroundColor = skinBackground;
        cam.Transform.LocalPosition = _skinUIPosition;
    }
}
