/*
 * Checks how the download client combines standard certificate validation with the optional
 * process-wide hook, at two levels. Decision calls the accept function directly with made-up
 * validation results, while the second test runs a whole download against the https listener of
 * the shared server. Both keep an asked flag that shows whether the hook was consulted, not merely
 * what came out. Because the hook is static, the class belongs to a collection that does not run
 * in parallel with others.
 */
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>The download client's certificate hook can only reject more; it never accepts what standard validation rejects.</summary>
[Collection(typeof(ServerCertificateHookCollection))]
public sealed class ServerCertificateValidationTests(ScriptedServer server) : IClassFixture<ScriptedServer>, IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public enum Hook { None, Accepts, Rejects, Throws }

    /// <summary>
    /// Acceptance needs both no policy error and a hook that is absent or agrees. A throwing hook
    /// counts as a refusal, and its exception must not escape.
    /// </summary>
    [Theory]
    [InlineData(SslPolicyErrors.None, Hook.None, true)]
    [InlineData(SslPolicyErrors.None, Hook.Accepts, true)]
    [InlineData(SslPolicyErrors.None, Hook.Rejects, false)]
    [InlineData(SslPolicyErrors.None, Hook.Throws, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, Hook.None, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, Hook.Accepts, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, Hook.Accepts, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNotAvailable, Hook.Accepts, false)]
    public void Decision(SslPolicyErrors errors, Hook hook, bool accepted)
    {
        using var certificate = SelfSignedCertificate.Create();
        using var chain = new X509Chain();
        bool asked = false;
        // The assignments double as return values: asked = true yields true, and its negation
        // yields false while still recording the call. None falls through to null, meaning no hook
        // is set.
        ServerCertificateCheck? check = hook switch
        {
            Hook.Accepts => (_, _, _) => asked = true,
            Hook.Rejects => (_, _, _) => !(asked = true),
            Hook.Throws => (_, _, _) => throw new InvalidOperationException("hook failure"),
            _ => null,
        };

        Assert.Equal(accepted, FileDownloadClient.Accepts(errors, "example.test", certificate, chain, check));
        if (errors != SslPolicyErrors.None)
            Assert.False(asked, "the hook was asked about a certificate that standard validation rejected");
    }

    [Fact]
    public void UntrustedServer_IsRejected_EvenWhenTheHookAcceptsEverything()
    {
        bool asked = false;
        FileDownloadClient.ServerCertificateValidation = (_, _, _) => asked = true;
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var target = folder.File("secure.txt");

        client.DownloadFileAsync(new Uri(server.SecureUrl("/ok")), target);

        // The download finishes asynchronously, so the loop must pump until the completion event
        // is recorded before Completion is read.
        Assert.True(loop.RunUntil(() => events.Completed.IsSet));
        var error = Assert.IsType<FileDownloadException>(events.Completion.Error);
        Assert.Contains("Secure connection failed", error.Message);
        // The hook would have agreed, so an unset flag shows that the refusal came before it was
        // consulted.
        Assert.False(asked);
        Assert.False(File.Exists(target));
    }
}

/// <summary>The hook is process-wide: tests that set it never run beside other tests.</summary>
[CollectionDefinition(DisableParallelization = true)]
[ResetClassState]
public sealed class ServerCertificateHookCollection;
