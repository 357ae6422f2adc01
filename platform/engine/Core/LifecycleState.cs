namespace Wordvale.Engine.Core;

/// <summary>
/// Where a behaviour is in its life; the engine moves it, calling one callback per arrow:
/// <code>
///   New ──OnCreate──▶ Created ──OnEnable──▶ Starting ──OnStart──▶ Running
///                        ▲                     │                  │   ▲
///                        └──────OnDisable──────┘        OnDisable │   │ OnEnable
///                                                                 ▼   │
///                                                               Disabled
///   any state ──(destroy)──▶ Removing ──OnDisable if enabled, OnDestroy if created──▶ Destroyed
/// </code>
/// <see cref="New"/> lasts while the object has never been effectively active. Only
/// <see cref="Running"/> behaviours get their fixed, per-frame and late callbacks.
/// </summary>
public enum LifecycleState
{
    /// <summary>On an object that has not been effectively active yet; no callback has run.</summary>
    New,

    /// <summary>Created, but not enabled on an active object, and never started.</summary>
    Created,

    /// <summary>Enabled on an active object; its start callback comes before its first fixed or per-frame callback.</summary>
    Starting,

    /// <summary>Enabled and started: it takes the per-frame callbacks it overrides.</summary>
    Running,

    /// <summary>Started once, now disabled or on an inactive object; enabling it again resumes it without a new start.</summary>
    Disabled,

    /// <summary>Its destruction has begun: nothing enables it again; its disable and destroy callbacks are running.</summary>
    Removing,

    /// <summary>Gone: it tests as absent.</summary>
    Destroyed,
}
