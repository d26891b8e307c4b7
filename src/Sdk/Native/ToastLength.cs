namespace Ironyard.Sdk.Native;

/// <summary>How long a toast stays up.</summary>
public enum ToastLength
{
    /// <summary>About two seconds.</summary>
    Short,

    /// <summary>About three and a half seconds.</summary>
    Long,
}
