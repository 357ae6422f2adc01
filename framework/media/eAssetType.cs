namespace Velnix;

/// <summary>Where an asset is loaded from. Only <see cref="EngineResources"/> has a loader; the others keep their places.</summary>
public enum eAssetType
{
    AddressableAsset = 0,
    EngineResources = 1,
    AssetBundle = 2,
    VBinary = 3,
    RawBinary = 4,
    Text = 5,
    Json = 6,
    Xml = 7,
    Max = 8,
}
