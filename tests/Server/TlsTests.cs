/*
 * Starts the server with a self-signed certificate made on the spot, then checks that its one
 * address answers over HTTPS and fails over plain HTTP.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using PedalPeak.Server.Hosting;

namespace PedalPeak.Tests.Server;

public class TlsTests
{
    [Fact]
    public async Task Given_a_certificate_the_server_speaks_only_https()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-tls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // Valid from a day ago to a day ahead, so the present falls well inside whatever the time
        // of day.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        File.WriteAllText(Path.Combine(dir, "cert.pem"), cert.ExportCertificatePem());
        File.WriteAllText(Path.Combine(dir, "key.pem"), key.ExportPkcs8PrivateKeyPem());

        // The server lives in a block of its own so that it is stopped before the folder holding
        // its data and key files is deleted.
        await using (var server = await ServiceHost.StartAsync(ServiceFixture.Options(o =>
        {
            o.DataDir = Path.Combine(dir, "data");
            o.CertFile = Path.Combine(dir, "cert.pem");
            o.KeyFile = Path.Combine(dir, "key.pem");
        })))
        {
            Assert.StartsWith("https://", server.BaseUrl);
            var thumbprint = cert.Thumbprint;
            // A self-signed certificate has no trusted root and would fail the usual validation,
            // so the client accepts exactly the certificate made above, by thumbprint.
            using var https = new HttpClient(new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, c, _, _) => c?.Thumbprint == thumbprint,
            }) { BaseAddress = new Uri(server.BaseUrl) };
            var status = await https.GetFromJsonAsync<JsonElement>("/api/status");
            Assert.True(status.GetProperty("ok").GetBoolean());

            // Only the scheme changes. The port stays the same, so the failure shows that this
            // port takes no plain HTTP, not that the address was wrong.
            using var plain = new HttpClient { BaseAddress = new Uri(server.BaseUrl.Replace("https://", "http://")) };
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.GetAsync("/api/status"));
        }
        Directory.Delete(dir, true);
    }
}
