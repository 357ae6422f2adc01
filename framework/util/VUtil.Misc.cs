using System.Collections;
using System.Globalization;
using System.Net.Mail;
using System.Text;
using System.Xml.Serialization;
using Wordvale.Engine;

namespace Velnix;

/// <summary>XML wrappers, the spreadsheet loader, blocking waits, console lines and e-mail.</summary>
public static partial class VUtil
{
    /// <summary>The SMTP host e-mail goes through unless the settings name one ("smtp.host").</summary>
    public static string SmtpHost { get; set; } = "yoursmtphost";

    /// <summary>The SMTP port unless the settings name one ("smtp.port"): the default SMTP port.</summary>
    public static int SmtpPort { get; set; } = 25;

    /// <summary>Writes <paramref name="graph"/> with the XML serializer of its runtime type into a UTF-8 file.</summary>
    public static void SerializeXML(string filename, object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var serializer = new XmlSerializer(graph.GetType());
        using var writer = new StreamWriter(filename, false, new UTF8Encoding(false));
        serializer.Serialize(writer, graph);
    }

    public static T? DeserializeXML<T>(string filename)
        where T : class
    {
        var serializer = new XmlSerializer(typeof(T));
        using var reader = new StreamReader(filename, Encoding.UTF8);
        return (T?)serializer.Deserialize(reader);
    }

    /// <summary>
    /// When the workbook exists in the streaming-assets folder: clears the manager and has it read
    /// the binary tables, then reads them here too (result dropped); true. Otherwise logs and false.
    /// </summary>
    public static Task<bool> LoadExcelDataInfos(string excelFilename, string binaryFilename, IDataInfoManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var streaming = GameEngine.CurrentOrNull?.Services.Get<ApplicationInfo>()?.StreamingAssetsPath ?? "StreamingAssets";
        if (!File.Exists(Path.Combine(streaming, excelFilename)))
        {
            VLogger.WriteError("[Error]File Not Found.{0}", excelFilename);
            return Task.FromResult(false);
        }

        manager.Clear();
        manager.ReadAllBinaryDataInfos(binaryFilename);
        ReadAllBinaryDataInfos(binaryFilename);
        return Task.FromResult(true);
    }

    /// <summary>
    /// Runs a routine to its end on the calling thread: null steps on, nested routines run in place.
    /// A game-time wait cannot end without frames: the run stops and says so; any other wait stops it.
    /// </summary>
    public static void WaitRoutine(IEnumerator func)
    {
        ArgumentNullException.ThrowIfNull(func);
        WaitRoutine(func, out _);
    }

    public static int CurrentThreadID => Environment.CurrentManagedThreadId;

    /// <summary>One formatted line on the process's standard output (not the engine log).</summary>
    public static void WriteLog(string log, params object?[] args) =>
        Console.Out.WriteLine(args.Length == 0 ? log : string.Format(CultureInfo.InvariantCulture, log, args));

    public static void Log(string text, Vector3 savePosition) =>
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}({1:0.0}, {2:0.0}, {3:0.0})", text, savePosition.x, savePosition.y, savePosition.z));

    /// <summary>Sends a plain-text mail, synchronously, through the SMTP host of the settings (or <see cref="SmtpHost"/>); errors reach the caller.</summary>
    public static void SendEMail(string mail_sender, string mail_receiver, string subject, string body)
    {
        var settings = GameEngine.CurrentOrNull?.Services.Get<Settings>();
        using var message = new MailMessage(mail_sender, mail_receiver, subject, body) { IsBodyHtml = false };
        using var client = new SmtpClient(settings?.GetString("smtp.host") ?? SmtpHost, settings?.GetInt("smtp.port", SmtpPort) ?? SmtpPort);
        client.Send(message);
    }

    public static int GetStageInUrl() => 0;

    // False when the run was stopped by a wait it cannot honour.
    private static bool WaitRoutine(IEnumerator routine, out bool stopped)
    {
        stopped = false;
        while (routine.MoveNext())
        {
            switch (routine.Current)
            {
                case null:
                    continue;
                case IEnumerator nested:
                    if (!WaitRoutine(nested, out stopped))
                    {
                        return false;
                    }

                    continue;
                case RoutineWait { WaitsOnGameTime: true }:
                    VLogger.WriteFormat("WaitRoutine: a wait in game time was skipped and ends the run; wait in real time here instead.");
                    stopped = true;
                    return false;
                default:
                    stopped = true;
                    return false;
            }
        }

        return true;
    }
}
