using System.Collections.Concurrent;

namespace Platform.Core;

public enum RuntimePlatform { Linux, Android, IPhonePlayer, OSXEditor }

/// <summary>Application and device facts, and the few things a game asks of its host.</summary>
public static class App
{
    static Engine E => Engine.Current;

    public static RuntimePlatform Platform => E.Options.Platform;
    public static bool IsEditor => Platform == RuntimePlatform.OSXEditor;
    public static string DeviceModel => E.Device.Model;
    public static string DataDir => E.Options.DataDir;
    public static bool Headless => E.Options.Headless;

    /// <summary>Whether the device can reach a network now (forced off by --offline or at run time).</summary>
    public static bool IsNetworkReachable => !E.Device.Offline && E.Device.NetworkUp;

    public static void SetOffline(bool offline) => E.Device.Offline = offline;

    public static bool HasFocus => E.HasFocus;

    /// <summary>Ask the engine to stop after this frame.</summary>
    public static void Quit()
    {
        Log.Info("Application quit requested.");
        E.RequestQuit();
    }

    /// <summary>Open an https address in the user's browser; anything else (plain http too) is refused.</summary>
    public static bool OpenURL(string url) => E.Device.OpenUrl(url);
}

/// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        if (action != null) _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>Run what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread callback"); }
        }
    }
}
