/*
 * Extends AdError with the response details of a failed load, which stay null when the creator
 * passes none.
 */
using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>Why a load brought no ad.</summary>
public sealed class LoadAdError : AdError
{
    public ResponseInfo ResponseInfo { get; }
    public LoadAdError(int code, string message, ResponseInfo info = null) : base(code, message) { ResponseInfo = info; }
    public ResponseInfo GetResponseInfo() => ResponseInfo;
}
