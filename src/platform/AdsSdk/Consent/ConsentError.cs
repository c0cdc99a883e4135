namespace Countersteer.AdsSdk;

/// <summary>An error of the consent SDK; its text form is the whole record.</summary>
public sealed record ConsentError(int Code, string Message)
{
    public const int Internal = 1;
    public const int Network = 2;
    public const int NoForm = 3;
    public const int FormAlreadyUsed = 4;
    public const int FormAlreadyShowing = 5;
}
