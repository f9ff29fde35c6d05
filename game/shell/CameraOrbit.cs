using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Shell;

/// <summary>A camera that circles a point slowly, looking at it: the moving city behind the menus.</summary>
public sealed class CameraOrbit : Component
{
    public System.Numerics.Vector3 Centre;
    public float Radius = 60f, Height = 30f, LookHeight = 5f;
    public float DegreesPerSecond = 2f;
    /// <summary>Where on the circle it starts, degrees.</summary>
    public float Angle = 35f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        // Real time: the menu sets the time scale, and the city should not stop behind a paused ad.
        Angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float a = Angle * MathF.PI / 180f;
        var pos = Centre + new System.Numerics.Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = pos;
        Transform.LookAt(Centre + new System.Numerics.Vector3(0, LookHeight, 0));
    }
}
