namespace Ravavad.Frontend;

/// <summary>
/// Opens an address in the system browser. The host attaches one to the loop's services; without
/// one the front end logs the address and opens nothing.
/// </summary>
public interface IUrlOpener
{
    void Open(string address);
}
