using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// Where the data-protection keys live: in the server's database (<see cref="SqlKeyRing"/>), under
/// one application name, so that every instance of the server reads and writes the same key ring
/// whatever folder or machine it runs from. With ScoreServer:KeyRingSecret set, each key is
/// encrypted (AES-256-GCM) before it is stored, so a copy of the database alone gives no key.
/// </summary>
public static class KeyRing
{
    public const string ApplicationName = "orchardly-score-server";
    public const int MinSecretLength = 32;

    public static IServiceCollection AddSharedKeyRing(this IServiceCollection services)
    {
        services.AddDataProtection().SetApplicationName(ApplicationName);
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(sp => new ConfigureOptions<KeyManagementOptions>(o =>
        {
            o.XmlRepository = sp.GetRequiredService<SqlKeyRing>();
            var secret = sp.GetRequiredService<IOptions<ScoreServerOptions>>().Value.KeyRingSecret;
            if (!string.IsNullOrEmpty(secret)) o.XmlEncryptor = new KeyEncryptor(secret);
        }));
        // Right after the schema, before the framework's own start-up reads the ring without a lock.
        services.Insert(1, ServiceDescriptor.Singleton<IHostedService, FirstKey>());
        return services;
    }

    internal static byte[] DeriveKey(string secret)
        => HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(secret), 32, info: Encoding.UTF8.GetBytes(ApplicationName + " key ring"));

    /// <summary>
    /// Instances started together on an empty database would each make a first key of their own
    /// and, for up to a day, refuse each other's forms; so the first key is made here, at start,
    /// under the store's lock, and the later ones find it.
    /// </summary>
    sealed class FirstKey(IDataProtectionProvider protection, StoreEngine engine, ILogger<FirstKey> log, IOptions<ScoreServerOptions> options) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancel)
        {
            if (string.IsNullOrEmpty(options.Value.KeyRingSecret))
                log.LogWarning("ScoreServer:KeyRingSecret is not set: the login page's form keys are stored in the database unencrypted");
            await using var held = await engine.LockKeyRingAsync(cancel);
            // The first use reads the ring and, when it holds no key to use, makes one by the framework's own rules.
            protection.CreateProtector("orchardly-key-ring-start").Protect([1]);
        }

        public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    }
}

/// <summary>Encrypts a key's XML with a key derived from the configured secret.</summary>
public sealed class KeyEncryptor(string secret) : IXmlEncryptor
{
    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var nonce = RandomNumberGenerator.GetBytes(AesGcm.NonceByteSizes.MaxSize);
        var sealedBytes = new byte[plain.Length];
        var tag = new byte[AesGcm.TagByteSizes.MaxSize];
        using (var aes = new AesGcm(KeyRing.DeriveKey(secret), tag.Length)) aes.Encrypt(nonce, plain, sealedBytes, tag);
        var element = new XElement("encryptedKey",
            new XComment(" encrypted with a key derived from ScoreServer:KeyRingSecret "),
            new XElement("nonce", Convert.ToBase64String(nonce)),
            new XElement("value", Convert.ToBase64String(sealedBytes)),
            new XElement("tag", Convert.ToBase64String(tag)));
        return new EncryptedXmlInfo(element, typeof(KeyDecryptor));
    }
}

/// <summary>The other half: made by the framework with the service provider, reads the secret from the settings.</summary>
public sealed class KeyDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement)
    {
        var secret = services.GetRequiredService<IOptions<ScoreServerOptions>>().Value.KeyRingSecret;
        if (string.IsNullOrEmpty(secret)) throw new CryptographicException("the key ring is encrypted but ScoreServer:KeyRingSecret is not set");
        var nonce = Convert.FromBase64String((string)encryptedElement.Element("nonce")!);
        var sealedBytes = Convert.FromBase64String((string)encryptedElement.Element("value")!);
        var tag = Convert.FromBase64String((string)encryptedElement.Element("tag")!);
        var plain = new byte[sealedBytes.Length];
        using (var aes = new AesGcm(KeyRing.DeriveKey(secret), tag.Length)) aes.Decrypt(nonce, sealedBytes, tag, plain);
        return XElement.Parse(Encoding.UTF8.GetString(plain));
    }
}
