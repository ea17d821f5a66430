namespace Zandrel.Effects;

/// <summary>Where a <see cref="Playback"/> writes its current frame.</summary>
public enum PlaybackMode
{
    /// <summary>The main texture of <see cref="Playback.playbackMat"/>, or of every material in <see cref="Playback.matOutList"/>.</summary>
    Material = 0,

    /// <summary>Kept in <see cref="Playback.current"/> for an immediate-mode drawing routine (<see cref="Playback.GetTexture"/>).</summary>
    LegacyGUI = 1,

    /// <summary>The texture of <see cref="Playback.rawImage"/>, or of every view in <see cref="Playback.uiOutList"/>.</summary>
    Velt = 2,
}
