/*
 * Checks when the singleton bases keep an instance and when they make a new one. Kept must survive
 * scene loads, PerScene must go with its scene, and Plain is an ordinary object made once. The
 * behaviour singletons live on scene objects, so their tests open a HeadlessHost before touching
 * Instance and use LoadScene or StepFrame to bring on the moment of loss. The last test applies
 * the same rules to the manager behind Quarn.Web.
 */
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework;
using QuarnFramework.Online;

namespace QuarnTests.Core.Facade;

/// <summary>The three singleton bases and the facade's web accessor.</summary>
[Collection(typeof(ClassWideState))]
public sealed class SingletonTests
{
    public sealed class Kept : PersistentSingletonBehaviour<Kept>;

    public sealed class PerScene : SingletonBehaviour<PerScene>;

    public sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// Static and not reset here, so the count of 1 holds only while nothing outside the
        /// singleton constructs a Plain.
        /// </summary>
        public static int Made;

        public Plain() => Made++;
    }

    [Fact]
    public void PersistentInstance_LivesOnItsOwnObject_AndSurvivesASceneLoad()
    {
        using var host = new HeadlessHost();

        var kept = Kept.Instance;
        host.World.LoadScene();
        // A frame is stepped after the load so that a destruction put off to the frame's end would
        // show.
        host.StepFrame();

        Assert.Same(kept, Kept.Instance);
        Assert.True(kept.IsAttached);
        Assert.Equal(typeof(Kept).FullName, kept.SceneObject.Name);
        Assert.Null(kept.SceneObject.Parent);
        Assert.True(kept.SceneObject.KeepAcrossLoads);
    }

    [Fact]
    public void SceneInstance_GoesWithTheScene_AndIsMadeAgain()
    {
        using var host = new HeadlessHost();

        var first = PerScene.Instance;
        Assert.Same(first, PerScene.Instance);
        Assert.Equal(typeof(PerScene).FullName, first.SceneObject.Name);
        host.World.LoadScene();

        // No frame is stepped first: the load itself must detach the old instance.
        Assert.False(first.IsAttached);
        Assert.NotSame(first, PerScene.Instance);
        Assert.True(PerScene.Instance.IsAttached);
    }

    [Fact]
    public void PersistentInstance_DestroyedByTheEngine_IsMadeAgainOnNextUse()
    {
        using var host = new HeadlessHost();
        var first = Kept.Instance;

        SceneObject.Destroy(first.SceneObject);
        // Destroy takes effect with the frame, so until StepFrame the same instance is still
        // handed out.
        Assert.Same(first, Kept.Instance);
        host.StepFrame();

        var second = Kept.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAttached);
        // Exactly one root bears the name, so the destroyed object is gone and its replacement was
        // made once.
        Assert.Single(host.World.Roots, r => r.Name == typeof(Kept).FullName);
    }

    [Fact]
    public void NewWorld_GetsItsOwnInstance()
    {
        Kept fromFirstWorld;
        // The first world is closed before the next one opens, so an instance cached across worlds
        // would be caught.
        using (new HeadlessHost())
            fromFirstWorld = Kept.Instance;
        using var host = new HeadlessHost();

        Assert.NotSame(fromFirstWorld, Kept.Instance);
        Assert.Same(host.World, Kept.Instance.SceneObject.World);
    }

    [Fact]
    public void PlainInstance_IsMadeOnce()
    {
        var first = Plain.Instance;

        Assert.Same(first, Plain.Instance);
        Assert.Equal(1, Plain.Made);
    }

    [Fact]
    public void Web_IsOnePersistentManager_WhoseRequestsOutliveASceneLoad()
    {
        using var host = new HeadlessHost();
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // accepts connections and never answers
        int failures = 0;

        var web = Quarn.Web;
        // The listener never answers, so the request can end only by running out of its 0.5
        // seconds. That falls inside the one second run after the scene load, so a count of 1
        // shows the request was still being driven.
        web.GetAPIContent($"http://{silent.LocalEndpoint}/", null, null, 0.5f, _ => { }, () => failures++);
        host.World.LoadScene();
        host.Run(1);

        Assert.Same(web, Quarn.Web);
        Assert.IsType<WebRequestManager>(web);
        Assert.Equal(typeof(WebRequestManager).FullName, web.SceneObject.Name);
        Assert.True(web.SceneObject.KeepAcrossLoads);
        Assert.Equal(1, failures);
    }
}
