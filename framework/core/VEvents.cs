/*
 * Supplies event names as shared strings that can key VEventHandler's tables, where names compare
 * ordinally, so case matters.
 */
namespace Velnix;

/// <summary>The framework's well-known event names; each field holds its own name.</summary>
public static class VEvents
{
    /// <summary>
    /// Because nameof builds the value, renaming a field changes the key too, and handlers
    /// registered under the old text as a literal stop matching.
    /// </summary>
    public static readonly string OnReloadDataInfo = nameof(OnReloadDataInfo);
    public static readonly string OnTouchDown = nameof(OnTouchDown);
    public static readonly string OnTouchDrag = nameof(OnTouchDrag);
    public static readonly string OnTouchClick = nameof(OnTouchClick);
    public static readonly string OnTouchUp = nameof(OnTouchUp);
    public static readonly string OnAppModeInitialized = nameof(OnAppModeInitialized);
    public static readonly string OnSceneObjectAssetLoaded = nameof(OnSceneObjectAssetLoaded);
    /// <summary>
    /// The underscore is part of the key, so "OnScenePawnEnter" would be a different event.
    /// </summary>
    public static readonly string OnScene_PawnEnter = nameof(OnScene_PawnEnter);
    public static readonly string OnScene_PawnExit = nameof(OnScene_PawnExit);
    public static readonly string OnPawnControllerAttached = nameof(OnPawnControllerAttached);
    public static readonly string OnHeadUpDisplayInitialized = nameof(OnHeadUpDisplayInitialized);
}
