using System.Globalization;

namespace Countersteer.AdsSdk;

/// <summary>An SDK error: a code, a message and the domain it comes from. Its text form is the full description.</summary>
public class AdError
{
    public AdError(int code, string message, string domain = AdErrorCodes.Domain)
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}, Domain: {Domain}");
}
