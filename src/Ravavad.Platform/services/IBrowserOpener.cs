namespace Ravavad.Platform.Services;

/// <summary>
/// Opens a web address in the system browser. Only absolute http and https addresses are
/// opened; anything else is refused and logged. Returns whether the address was handed on.
/// </summary>
public interface IBrowserOpener
{
    bool Open(string address);
}

/// <summary>The rule every opener applies before it opens anything.</summary>
public static class BrowserAddress
{
    /// <summary>True for an absolute http or https address with a host; the parsed form comes out.</summary>
    public static bool TryAccept(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(address) || address.Length > 4096 || address.Trim().Length != address.Length) return false;
        foreach (char c in address) if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
