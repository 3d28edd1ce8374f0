/*
 * Builds the two XML configurations in memory and returns their bytes; writing them to disk is
 * left to the caller. Both public methods pass a callback to Xml, which supplies the declaration,
 * the config root and the final line feed, while the callback adds one empty element per setting
 * through Element.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Zendrel.Pack;

/// <summary>The two configuration files: the remote "Config/gameconfig.xml" and the player's local "Config/config.xml".</summary>
public static class ConfigFiles
{
    /// <summary>
    /// ContentPacker.ReplaceGameConfig compares these bytes with the file on disk, so any change to
    /// element order, attribute order or formatting counts as a new configuration and raises the
    /// release number.
    /// </summary>
    public static byte[] GameConfig(DeploymentSettings settings) => Xml(writer =>
    {
        var servers = settings.Servers;
        var switches = settings.Switches;
        Element(writer, "ZServer", ("ip", servers.ZHost), ("port", Number(servers.ZPort)));
        Element(writer, "FServer", ("ip", servers.ChatHost), ("port", Number(servers.ChatPort)));
        Element(writer, "HttpUrl", ("url", settings.App.HttpUrl));
        Element(writer, "ResUrl", ("url", settings.App.ResUrl));
        Element(writer, "Invite", ("TextInvite", Flag(switches.TextInvite)));
        Element(writer, "LogUrl", ("url", servers.LogUrl), ("IsOpenWriteLog", Flag(switches.IsOpenWriteLog)), ("IsOpenUploadLog", Flag(switches.IsOpenUploadLog)));
        Element(writer, "Func", ("NewVersionRes", Flag(switches.NewVersionRes)));
    });

    /// <summary>The local configuration; enciphered with the configuration key when <paramref name="encipher"/> is set.</summary>
    public static byte[] PlayerConfig(DeploymentSettings settings, bool encipher)
    {
        var bytes = Xml(writer =>
        {
            Element(writer, "Url", ("url", settings.Servers.UpdateUrl));
            Element(writer, "ShowHallBtn", ("value", Flag(settings.Switches.ShowHallBtn)));
            Element(writer, "IsOutsideStore", ("value", Flag(settings.Switches.IsOutsideStore)));
        });
        // The key is applied to the finished document, closing line feed included, so a reader has
        // to undo it before parsing the XML.
        return encipher ? KeyXor.Apply(bytes, settings.App.EncryptKey) : bytes;
    }

    static byte[] Xml(Action<XmlWriter> body)
    {
        using var stream = new MemoryStream();
        // UTF8Encoding(false) leaves out the byte order mark, and the fixed line feed keeps the
        // bytes the same on every platform.
        var options = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, IndentChars = "  ", NewLineChars = "\n" };
        // Disposing the writer flushes its buffer into the stream, so this block must end before
        // the last byte is added and the array taken.
        using (var writer = XmlWriter.Create(stream, options))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement("config");
            body(writer);
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    static void Element(XmlWriter writer, string name, params (string Name, string Value)[] attributes)
    {
        writer.WriteStartElement(name);
        foreach (var (attribute, value) in attributes) writer.WriteAttributeString(attribute, value);
        writer.WriteEndElement();
    }

    /// <summary>
    /// bool.ToString() would give "True" and "False"; the files hold lower case.
    /// </summary>
    static string Flag(bool value) => value ? "true" : "false";

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
