using Platform.Core;
using WreckingHour.Behaviours;

namespace WreckingHour.Scenes;

/// <summary>Every scene gets the frame-time readout (FPSDisplay), hidden until F3.</summary>
public static class FrameReadout
{
    public const string ObjectName = "FPSDisplay";

    public static Action With(Action build) => () =>
    {
        build();
        new GameObject(ObjectName).AddComponent<FPSDisplay>();
    };
}
