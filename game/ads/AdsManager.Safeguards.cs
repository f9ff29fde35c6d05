using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Services.Bridge;
using Platform.Core;

namespace WreckingHour.Ads;

// Two safeguards: the ANR plugin of the Java layer, started once and watched around every full-screen ad,
// and the memory gate that holds ads back on a device short of memory.
public sealed partial class AdsManager
{
    public enum ANRSupervisorObservingANRState { Start = 0, Stop = 1 }

    /// <summary>The plugin's process-executer class, looked up by name through the bridge.</summary>
    public string anrProcessExecuterClass = AnrPlugin.ProcessExecuterClass;
    public bool isANRSupervisorInitilized;
    public JavaClass ANRSupervisorClass;

    /// <summary>Available memory in kB from the last probe that found a figure.</summary>
    public static int memoryAvailable { get => Run.memoryAvailable; set => Run.memoryAvailable = value; }
    /// <summary>Whether any probe of this run found a figure.</summary>
    static bool memoryFigureKnown { get => Run.memoryFigureKnown; set => Run.memoryFigureKnown = value; }
    public static Regex re { get => Run.re; set => Run.re = value; }

    public void ANRHandlerThreadStart()
    {
        if (App.Platform != RuntimePlatform.Android) return;
        try
        {
            var executer = new JavaClass(anrProcessExecuterClass);
            executer.CallStatic("create");
            executer.CallStatic("start");
            Log.Info("ANR Handler Thread Started");
        }
        catch (Exception)
        {
            // The plugin is optional: without it the ads work unsupervised.
        }
    }

    public void ANRSupervisorObservation(ANRSupervisorObservingANRState state)
    {
        if (!isANRSupervisorInitilized)
        {
            if (App.Platform != RuntimePlatform.Android) return;
            try
            {
                ANRSupervisorClass = new JavaClass("ANRSupervisor");
                ANRSupervisorClass.CallStatic("create");
                Log.Info("ANRSupervisor create");
                isANRSupervisorInitilized = true;
            }
            catch (Exception)
            {
                return; // the next call tries again
            }
        }
        try
        {
            if (state == ANRSupervisorObservingANRState.Stop)
            {
                ANRSupervisorClass.CallStatic("stop");
                Log.Info("ANRSupervisor stop");
            }
            else
            {
                ANRSupervisorClass.CallStatic("start");
                Log.Info("ANRSupervisor start");
            }
        }
        catch (Exception) { }
    }

    /// <summary>Read the kernel's memory report (or the file given with --meminfo) into <see cref="memoryAvailable"/>.</summary>
    public static bool LoadMemoryInfo()
    {
        var path = Engine.Current?.Options.MeminfoPath;
        if (string.IsNullOrEmpty(path)) path = "/proc/meminfo";
        // Only a regular file: a FIFO put in its place would hold the frame until someone writes to it.
        if (RegularFile.Problem(path) != null) return false;
        try
        {
            // The report is a few kB: one small buffer, no second one inside the stream.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: false, bufferSize: 4096);
            string line;
            while ((line = reader.ReadLine()) != null)
            {
                // Most lines are other figures: turn them down without making the squeezed copy.
                if (!SqueezedContains(line, "memavailable")) continue;
                var squeezed = line.ToLowerInvariant().Replace(" ", "");
                memoryAvailable = int.Parse(re.Match(squeezed).Value, NumberStyles.None, CultureInfo.InvariantCulture);
                memoryFigureKnown = true;
            }
            return true;
        }
        catch (Exception)
        {
            // Whatever went wrong, the probe found no figure: the gate treats that as "no report".
            return false;
        }
    }

    /// <summary>Whether the line, lower-cased and with its spaces removed, contains <paramref name="needle"/> (lower case, no spaces).</summary>
    static bool SqueezedContains(string line, string needle)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == ' ') continue;
            int j = i, k = 0;
            while (k < needle.Length && j < line.Length)
            {
                char c = line[j++];
                if (c == ' ') continue;
                if (char.ToLowerInvariant(c) != needle[k]) break;
                k++;
            }
            if (k == needle.Length) return true;
        }
        return false;
    }

    /// <summary>The memory gate: true when the available memory, in whole MB, is at most the threshold (-1: <see cref="memoryThreshHold"/>).</summary>
    public bool IsLowMemory(int threshold)
    {
        if (App.Platform == RuntimePlatform.IPhonePlayer || App.Platform == RuntimePlatform.OSXEditor) return false;
        if (!isMemoryThreshold) return false;
        if (threshold == -1) threshold = memoryThreshHold;
        if (!LoadMemoryInfo()) return false;
        // A report without an available-memory line (older kernels) says nothing about memory: holding
        // every ad back for the whole run on that account would be wrong, so the gate stays open, as it
        // does when there is no report at all.
        if (!memoryFigureKnown) return false;
        return threshold >= memoryAvailable / 1024;
    }
}
