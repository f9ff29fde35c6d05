using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>An error the network or the SDK reports: a code, a domain and a message.</summary>
public class AdError
{
    public int Code { get; }
    public string Domain { get; }
    public string Message { get; }

    public AdError(int code, string message, string domain = "com.google.android.gms.ads")
    {
        Code = code; Message = message ?? ""; Domain = domain;
    }

    public int GetCode() => Code;
    public string GetMessage() => Message;
    public string GetDomain() => Domain;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";

    // Codes as the network reports them.
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    public const int AdReused = 1, AdNotReady = 3, AppNotForeground = 4, AnotherAdShowing = 5;
}
