namespace Velloria.App.Roses;

/// <summary>Where the making of one icon stands.</summary>
internal enum RoseIconState
{
    /// <summary>Asked for; its file is to be looked for.</summary>
    New,

    /// <summary>Its file is being read on the thread pool.</summary>
    Reading,

    /// <summary>Read from its file; its picture goes on show within the frame's budget.</summary>
    Read,

    /// <summary>No file: waits for its turn to be rendered.</summary>
    ToRender,

    /// <summary>Its rig renders it at the end of this frame.</summary>
    Rendering,

    /// <summary>Its picture is there.</summary>
    Ready,
}
