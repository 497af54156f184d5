/*
 * Checks that the services template from the repository's content survives a scene change as a
 * single set of objects. The test builds a small content folder with two scenes that both carry
 * the template, loads the first, waits for ads to be ready, then loads the second. It then counts
 * the service components and checks that the facade is still the same instance.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Ads;

public class ServicesTemplateTests
{
    [Fact]
    public void The_shipped_services_template_gives_one_facade_adapter_and_analytics_facade_for_the_whole_run()
    {
        // The random name keeps parallel or repeated runs out of each other's folders.
        var parent = Path.Combine(Path.GetTempPath(), "checkpoint-services-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(parent, "content");
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        try
        {
            // The real template is copied in, so an edit to the shipped file is what gets tested.
            File.Copy(Path.Combine(RepositoryContent.Folder, "templates", "services.template.json"), Path.Combine(content, "templates", "services.template.json"));
            File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["first", "second"] }""");
            // both scenes carry the services, as a scene reloaded or started on its own would
            foreach (var scene in new[] { "first", "second" })
            {
                File.WriteAllText(Path.Combine(content, "scenes", scene + ".scene.json"), """{ "objects": [ { "template": "services" } ] }""");
            }
            var registry = new ServiceRegistry();
            var ads = new OnScreenAdNetwork();
            registry.Register<IAdNetwork>(ads);
            registry.Register(new ServiceSettings().Set(ServiceSettings.MaxSdkKey, "k"));
            var host = new HeadlessHost(scenes: JsonSceneSource.FromDirectory(content, typeof(AdsManager).Assembly), services: registry);
            host.LoadScene(0);
            // Two seconds cover the frame the network takes to initialise and its 1 second load
            // delay, so the rewarded ad is ready below.
            host.Step(2);
            var facade = AdsManager.Of(host.Engine);
            Assert.NotNull(facade);
            Assert.True(facade.IsRewardedLoaded);

            host.Engine.Scenes.LoadScene(1);
            host.Frames(2);

            Assert.Single(host.Engine.FindAll<KeepAcrossScenes>());
            Assert.Single(host.Engine.FindAll<AdsManager>());
            Assert.Single(host.Engine.FindAll<AdNetworkBridge>());
            Assert.Single(host.Engine.FindAll<AnalyticsReporter>());
            Assert.Same(facade, AdsManager.Of(host.Engine));
            // The adapter registered as the live service must be the one still in the scene, not a
            // duplicate that came with the second load.
            Assert.Same(host.Engine.Services.Live<AdNetworkBridge>(), host.Engine.FindFirst<AdNetworkBridge>());
            // Counted after the second load: a handler left subscribed by a duplicate set of
            // services would push this above two.
            Assert.Equal(2, facade.RewardedShowAction!.GetInvocationList().Length);
        }
        finally
        {
            // Runs on a failed assertion too, so no temporary content is left behind.
            Directory.Delete(parent, true);
        }
    }
}
