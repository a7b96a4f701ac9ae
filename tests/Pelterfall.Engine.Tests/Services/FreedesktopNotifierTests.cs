/*
 * Checks FreedesktopNotifier in three ways: which bus addresses it accepts, what it does when no
 * bus answers, and a round trip through a real dbus-daemon. For the round trip, PrivateBus starts
 * a daemon on a socket in the test's folder, and a second connection claims the notification
 * service's name and answers with NotificationService. The notifier then connects to that bus as a
 * client. Delivery is asynchronous, so the tests await Shown after Show before they look at the
 * log or at what was received.
 */
using System.Diagnostics;
using Pelterfall.Engine.Services;
using Tmds.DBus.Protocol;
using Xunit.Abstractions;

namespace Pelterfall.Engine.Tests.Services;

/// <summary>Reminders on the desktop's notification service, over a private bus that the test starts on a temporary socket.</summary>
public class FreedesktopNotifierTests(ITestOutputHelper output)
{
    /// <summary>
    /// The title equals the application name the notifier sends, so the same word is expected in
    /// both App and Summary of a received entry.
    /// </summary>
    private static readonly ReminderNotification Reminder = new("Pelterfall", "Take a break", TimeSpan.FromHours(12), null, "icon_0", "marker");

    /// <summary>
    /// An address may list several servers separated by semicolons, and a single tcp entry makes
    /// the whole list non-local, as the fourth case shows. The unixexec case begins with the
    /// letters "unix" but is another transport, so comparing a bare prefix would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/run/user/1000/bus", true)]
    [InlineData("unix:abstract=/tmp/dbus-x,guid=1;unix:path=/tmp/b", true)]
    [InlineData("tcp:host=127.0.0.1,port=4000", false)]
    [InlineData("unix:path=/tmp/b;tcp:host=example.org,port=1", false)]
    [InlineData("unixexec:path=/bin/sh", false)]
    [InlineData("", false)]
    public void Only_local_socket_addresses_are_used(string address, bool local)
    {
        Assert.Equal(local, FreedesktopNotifier.IsLocalAddress(address));
        // The constructor must refuse what IsLocalAddress refuses, so a bad address fails here and
        // not at the first reminder.
        if (!local) Assert.Throws<ArgumentException>(() => new FreedesktopNotifier(address, new Pelterfall.Engine.Diagnostics.EngineLog { EchoToConsole = false }));
    }

    [Fact]
    public async Task A_reminder_that_cannot_reach_a_bus_is_logged_instead()
    {
        using var test = new TestHost();
        // Nothing creates this socket, so connecting to it fails.
        using var notifier = new FreedesktopNotifier($"unix:path={Path.Combine(test.DataDirectory, "no-bus")}", test.Host.Log);

        notifier.Show(Reminder);
        await notifier.Shown;

        // The fallback line carries title and text, so the reminder's content is not lost when the
        // desktop can't show it.
        Assert.Single(test.Host.Log.RecentLines, l => l.StartsWith("reminder: Pelterfall: Take a break (not shown on the desktop", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_reminder_reaches_the_notification_service_with_its_title_text_icon_and_marker()
    {
        // Without the daemon the test passes having checked nothing; the output line is the sole
        // trace of that.
        if (!File.Exists("/usr/bin/dbus-daemon"))
        {
            output.WriteLine("dbus-daemon is not installed; the bus round trip was not tried");
            return;
        }
        using var test = new TestHost();
        // Disposal runs in reverse order: notifier, server connection, daemon, and last the host,
        // which deletes the folder holding the daemon's socket and configuration.
        using var bus = PrivateBus.Start(test.DataDirectory);
        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync();
        var service = new NotificationService();
        // The handler is registered before the name is claimed, and the name is claimed before the
        // notifier sends, so a Notify call can't arrive while nobody is there to answer it.
        server.AddMethodHandler(service);
        await server.RequestNameAsync(FreedesktopNotifier.ServiceName);

        using var notifier = new FreedesktopNotifier(bus.Address, test.Host.Log);
        notifier.Show(Reminder);
        notifier.Show(Reminder with { Text = "Again" });
        // One await follows two Show calls, and both entries are expected in order, so Shown has
        // to cover the earlier reminder as well as the later one.
        await notifier.Shown;

        Assert.Equal(
        [
            ("Pelterfall", "icon_0", "Pelterfall", "Take a break", "marker"),
            ("Pelterfall", "icon_0", "Pelterfall", "Again", "marker"),
        ], service.Received);
        Assert.DoesNotContain(test.Host.Log.RecentLines, l => l.StartsWith("reminder:", StringComparison.Ordinal));
    }

    /// <summary>A dbus-daemon of the test's own, listening only on a socket in the test's folder.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process daemon;

        private PrivateBus(Process daemon, string address)
        {
            this.daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        /// <summary>
        /// Blocks until the daemon has printed its address, so the caller can connect at once. If
        /// the daemon exits first, its output ends, ReadLine gives null and the method throws.
        /// </summary>
        public static PrivateBus Start(string folder)
        {
            var config = Path.Combine(folder, "bus.conf");
            // The policy lets any client own any name, which the test needs to claim the
            // notification service's name.
            File.WriteAllText(config, $"""
                <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
                 "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
                <busconfig>
                  <type>session</type>
                  <listen>unix:path={Path.Combine(folder, "bus")}</listen>
                  <auth>EXTERNAL</auth>
                  <policy context="default">
                    <allow send_destination="*"/>
                    <allow receive_sender="*"/>
                    <allow own="*"/>
                  </policy>
                </busconfig>
                """);
            // With --nofork the started process is the daemon itself, so Dispose kills the right
            // one; --print-address=1 sends the address to standard output, which is read below.
            var start = new ProcessStartInfo("/usr/bin/dbus-daemon", ["--config-file", config, "--nofork", "--print-address=1"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var daemon = Process.Start(start)!;
            // Standard error is redirected, so it has to be drained: a full pipe would block the
            // daemon. The text itself is dropped.
            daemon.ErrorDataReceived += (_, _) => { };
            daemon.BeginErrorReadLine();
            // The daemon prints its address once it listens.
            var address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon did not start");
            return new PrivateBus(daemon, address.Trim());
        }

        public void Dispose()
        {
            // Waiting after the kill makes sure the daemon is gone before its folder is deleted.
            daemon.Kill();
            daemon.WaitForExit();
            daemon.Dispose();
        }
    }

    /// <summary>Stands in for the desktop's notification service: writes down what it is asked to show.</summary>
    private sealed class NotificationService : IPathMethodHandler
    {
        public readonly List<(string App, string Icon, string Summary, string Body, string Data)> Received = new();

        public string Path => FreedesktopNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        /// <summary>
        /// Answers Notify by recording its arguments and replying with an id; a call to another
        /// interface or member gets the unknown-method error.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != FreedesktopNotifier.ServiceName || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            // The body can be read only in the order of Notify's arguments, so the replaced id,
            // the actions and the timeout are read and dropped just to reach what follows them.
            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            string icon = reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryOfStringToVariantValue();
            reader.ReadInt32();
            // A missing marker hint makes the indexer throw, so no entry is recorded without one.
            lock (Received) Received.Add((app, icon, summary, body, hints[FreedesktopNotifier.DataHint].GetString()));
            using var writer = context.CreateReplyWriter("u");
            // The count after adding serves as the notification id, giving 1 for the first
            // reminder and 2 for the second, never 0.
            writer.WriteUInt32((uint)Received.Count);
            context.Reply(writer.CreateMessage());
            return default;
        }
    }
}
