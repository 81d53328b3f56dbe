/*
 * Runs the start-up connection check against a local port where nothing listens at first, and then
 * brings a server up on that same port. The check runs as a routine on an owner component while
 * the host is stepped; popups are caught through a static event, and the first one's OK callback
 * drives the retry.
 */
using Engine.Runtime;
using Nimbrel.Flow;

namespace Nimbrel.Tests.Flow;

public class ConnectivityTests
{
    [Fact]
    public void The_start_up_waits_with_the_popup_until_a_late_server_answers()
    {
        var host = new HeadlessHost();
        int port;
        // Port 0 makes the system choose a free port. Disposing the probe closes it again, which
        // leaves a known address that nobody answers on.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        Servers.LocalHostOverride = "localhost:" + port;
        ServerSelectionSettings.s_CurrentServer = Server.LOCAL;
        ServerSelectionSettings.SetServerAddress("");
        var popups = new List<Quillon.Popup.PopupSystem.PopupData>();
        Quillon.Popup.PopupSystem.PopupDelegate onPopup = popups.Add;
        Quillon.Popup.PopupSystem.ShowPopupEvent += onPopup;
        var listener = new System.Net.HttpListener();
        try
        {
            var test = new GameObject("connectivity").AddComponent<InternetConnectionTest>();
            var owner = new GameObject("owner").AddComponent<Owner>();
            var run = owner.StartRoutine(test.Execute());
            Assert.True(host.StepUntil(() => test.IsPopupShown, maxRealSeconds: 15));
            Assert.Equal(ServerStatus.Down, test.CurrentServerStatus);
            Assert.Single(popups);

            listener.Prefixes.Add($"http://localhost:{port}/");
            listener.Start();
            // Answers each request with an empty 204 until the listener stops; a pending wait then
            // throws, and the catch ends the task.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    try { var ctx = await listener.GetContextAsync(); ctx.Response.StatusCode = 204; ctx.Response.Close(); }
                    catch { return; }
                }
            });
            popups[0].OkCallback!.Invoke(); // the player presses Retry
            Assert.True(host.StepUntil(() => !run.IsRunning, maxRealSeconds: 15));
            Assert.Equal(ServerStatus.Up, test.CurrentServerStatus);
            Assert.False(test.IsPopupShown);
        }
        finally
        {
            // The event and the host override are static and would reach into later tests if they
            // were left set.
            Quillon.Popup.PopupSystem.ShowPopupEvent -= onPopup;
            if (listener.IsListening) listener.Stop();
            Servers.LocalHostOverride = null;
        }
    }

    private sealed class Owner : Component { }
}
