namespace Grinder.Engine.Core;

/// <summary>The per-frame hooks a behaviour type may have of its own, one flag each.</summary>
[Flags]
internal enum FrameHook
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
