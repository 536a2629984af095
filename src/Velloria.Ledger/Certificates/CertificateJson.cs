using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velloria.Ledger;

/// <summary>Certificates as JSON: the members their types name, indented, read strictly (an unknown or repeated member is refused).</summary>
[JsonSourceGenerationOptions(WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(RoseCertificate))]
public sealed partial class CertificateJson : JsonSerializerContext
{
    public static string Write(RoseCertificate certificate) => JsonSerializer.Serialize(certificate, Default.RoseCertificate);

    /// <summary>The certificate in <paramref name="json"/>; null with the reason when it is none.</summary>
    public static RoseCertificate? Read(string json, out string problem)
    {
        try
        {
            var certificate = JsonSerializer.Deserialize(json, Default.RoseCertificate);
            problem = certificate is null ? "The file holds no certificate." : "";
            return certificate;
        }
        catch (JsonException e)
        {
            problem = "The file is not a certificate: " + e.Message;
            return null;
        }
    }
}
