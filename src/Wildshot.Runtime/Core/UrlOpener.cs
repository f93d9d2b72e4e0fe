namespace Wildshot.Runtime;

/// <summary>
/// Opens a web address in the system's browser or store. The host registers one in
/// <see cref="Engine.Services"/>; without it, links are logged and nothing opens.
/// </summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

public static class Links
{
    /// <summary>Opens an http or https address through the host's opener; anything else is refused with a log line.</summary>
    public static bool Open(Engine engine, string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            engine.Log.Warning("link", $"'{address}' is not an http or https address and was not opened.");
            return false;
        }
        if (engine.Services.Find<IUrlOpener>() is not { } opener)
        {
            engine.Log.Info("link", $"No link opener in this host; would open {uri}.");
            return false;
        }
        opener.Open(uri);
        return true;
    }
}
