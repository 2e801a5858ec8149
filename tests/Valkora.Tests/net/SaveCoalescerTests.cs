using Valkora.Net;

namespace Valkora.Tests.Net;

/// <summary>The save coalescing on a fixed-step clock of 60 frames a second, driven the way the client's routine drives it.</summary>
public sealed class SaveCoalescerTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>A clock, the records' live state and the routines of the saves that wait.</summary>
    private sealed class Drive
    {
        private readonly List<(string Name, Dictionary<string, object?> Form)> m_routines = new();
        private long m_frame;

        // Summed frame by frame like a game clock, so its rounding runs a little behind the frame count.
        private double m_now;

        public Drive() => Saves = new SaveCoalescer(() => m_now, name => Live.GetValueOrDefault(name));

        public SaveCoalescer Saves { get; }

        /// <summary>JSON of the records with live state, by name; a name missing here sends the newest text given.</summary>
        public Dictionary<string, string> Live { get; } = new();

        /// <summary>What went out: frame, name and data.</summary>
        public List<(long Frame, string Name, string Data)> Sent { get; } = new();

        public Dictionary<string, object?> Save(string name, string text)
        {
            var form = new Dictionary<string, object?> { ["data"] = text, ["dataType"] = name };
            if (Saves.Hold(name, text, form))
            {
                m_routines.Add((name, form));
            }

            return form;
        }

        /// <summary>Frames up to the given one, each ending the waits that are due, as the routine does once a frame.</summary>
        public void RunTo(long frame)
        {
            while (m_frame < frame)
            {
                m_frame++;
                m_now += Frame;
                for (int i = m_routines.Count - 1; i >= 0; i--)
                {
                    (string name, Dictionary<string, object?> form) = m_routines[i];
                    if (!Saves.IsDue(name, form))
                    {
                        continue;
                    }

                    m_routines.RemoveAt(i);
                    if (Saves.Release(name, form))
                    {
                        Sent.Add((m_frame, name, (string)form["data"]!));
                    }
                }
            }
        }
    }

    // "name:frame" tokens in order of the frame.
    public static TheoryData<string, string> Schedules => new()
    {
        // One save waits its 2 seconds to the frame, not a frame longer.
        { "core:0", "core:120" },
        { "core:7", "core:127" },
        // A second save within the wait is folded into the first, even in the wait's last frame.
        { "core:0 core:30", "core:120" },
        { "core:0 core:119", "core:120" },
        // Once the first has gone, the name is free and the next save waits afresh.
        { "core:0 core:120", "core:120 core:240" },
        { "core:0 core:150", "core:120 core:270" },
        // Names wait independently.
        { "core:0 stage:60 core:90", "core:120 stage:180" },
        { "extends1:10 core:20 extends1:100", "extends1:130 core:140" },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_first_save_of_a_name_goes_two_seconds_later_and_folds_in_the_saves_meanwhile(string saves, string expected)
    {
        var drive = new Drive();
        foreach (string token in saves.Split(' '))
        {
            string[] parts = token.Split(':');
            drive.RunTo(long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            drive.Save(parts[0], "{}");
        }

        drive.RunTo(400);

        Assert.Equal(expected, string.Join(' ', drive.Sent.Select(s => s.Name + ":" + s.Frame)));
        Assert.Empty(drive.Saves.Names);
    }

    [Fact]
    public void A_record_goes_as_it_is_at_sending_time_and_a_name_without_live_state_sends_its_newest_text()
    {
        var drive = new Drive();
        drive.Live["core"] = """{"versionData":1}""";
        drive.Save("core", """{"versionData":1}""");
        drive.Save("extends1", """{"ver":1}""");
        drive.RunTo(30);
        drive.Save("core", """{"versionData":2}""");
        drive.Save("extends1", """{"ver":2}""");
        // Changed after its last save: the send still carries it.
        drive.Live["core"] = """{"versionData":2,"Activity_Reward":9}""";
        Assert.Equal(["core", "extends1"], drive.Saves.Names);

        drive.RunTo(120);

        Assert.Equal(
            [(120L, "core", """{"versionData":2,"Activity_Reward":9}"""), (120L, "extends1", """{"ver":2}""")],
            drive.Sent.OrderBy(s => s.Name));
    }

    [Fact]
    public void Taking_all_at_once_finishes_every_waiting_save_frees_its_name_and_the_routines_send_nothing_more()
    {
        var drive = new Drive();
        drive.Live["core"] = """{"versionData":3}""";
        drive.Save("core", """{"versionData":3}""");
        drive.RunTo(10);
        drive.Save("extends1", """{"ver":5}""");
        drive.Save("extends1", """{"ver":6}""");
        drive.RunTo(60);

        List<Dictionary<string, object?>> taken = drive.Saves.TakeAll();

        Assert.Equal([("core", """{"versionData":3}"""), ("extends1", """{"ver":6}""")], taken.Select(f => ((string)f["dataType"]!, (string)f["data"]!)));
        Assert.Empty(drive.Saves.Names);
        // The routines of the taken saves end at their next frame without sending them a second time.
        drive.RunTo(61);
        Assert.Empty(drive.Sent);

        drive.Save("core", """{"versionData":4}""");
        drive.RunTo(200);
        Assert.Equal([(181L, "core")], drive.Sent.Select(s => (s.Frame, s.Name)));
    }
}
