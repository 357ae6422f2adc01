/*
 * Runs one admin command per process and turns its outcome into an exit code: 0 for done, 1 for
 * refused, failed or declined, 2 for no command or an unknown one. RunAsync sorts the arguments
 * with Split, checks their count, then either starts the web server or opens and migrates the
 * database and calls SchoolAdmin. The small readers Word, Named and Number throw AdminException on
 * bad input, and RunAsync turns that into a message on the error writer. The class keeps no state
 * between runs, apart from its two read-only lookup tables.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Cli;

/// <summary>The wvschool commands. Settings come from appsettings.json, "School__*" environment variables and "--School:Key=value" switches.</summary>
internal static class AdminCommands
{
    /// <summary>
    /// Shown by help and appended to errors about missing, surplus or unknown commands and
    /// arguments, so it has to change together with the switch in RunAsync, MostWords and Flags.
    /// </summary>
    public const string Usage = """
        wvschool COMMAND [ARGUMENTS] [--School:Key=value ...]

          serve                                   run the server (School:ListenAddress, School:Port, School:CertificatePath ...)
          migrate                                 create or update the database
          add-school SCHOOL
          add-class SCHOOL CLASS [--teacher ID]   the class belongs to that teacher (add-teacher first)
          add-pupil SCHOOL CLASS --id ID --name NAME --grade 1-6 [--number N] [--password PW]
          import-pupils SCHOOL CLASS FILE         a .csv or .xlsx list with the columns id,name,grade[,number][,password]
          reset-password ID [--password PW]
          rename-pupil ID NAME
          move-pupil ID SCHOOL CLASS [--number N]
          remove-pupil ID [--yes]                 off the class lists, no more logins; everything played is kept
          add-teacher SCHOOL --id ID --name NAME [--admin] [--password PW]
                                                  an admin sees every class of the school
          reset-teacher-password ID [--password PW]
          closed-hours SCHOOL FROM UNTIL          HH:mm times, e.g. 22:00 07:00 (over midnight); "closed-hours SCHOOL none" clears them
          progress [SCHOOL [CLASS]]

        Passwords that are not given are made and printed once: hand them to the pupils and teachers.
        The database: School:ConnectionString ("Data Source=FILE" for SQLite, "Host=...;Database=...;Username=...;Password=..." for PostgreSQL).
        """;

    /// <summary>
    /// With TextReader.Null the confirmation question reads end of input, so remove-pupil without
    /// --yes changes nothing and returns 1.
    /// </summary>
    public static Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors) => RunAsync(args, TextReader.Null, output, errors);

    /// <param name="input">Answers to questions, such as remove-pupil's confirmation.</param>
    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter errors)
    {
        // Asking for help succeeds with 0; giving no command prints the same text but returns 2,
        // so a script notices the mistake.
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        // The command has to be the first argument; switches and settings are looked for after it.
        var command = args[0];
        try
        {
            // Split runs inside the try because it throws AdminException itself when an option at
            // the end has no value.
            var (words, named, flags, settings) = Split(args[1..]);
            // An argument too many is most often a mistyped command line: acting on part of it would hide that.
            if (MostWords.TryGetValue(command, out var most) && words.Count > most)
            {
                throw new AdminException($"{command} takes at most {most} argument(s), not \"{string.Join(' ', words)}\".\n{Usage}");
            }
            // Handled before the database is opened here, because ServeAsync builds its own
            // configuration and prepares the database through the app's services.
            if (command == "serve")
            {
                await ServeAsync(settings);
                return 0;
            }

            var options = Options(settings);
            await using var db = SchoolDatabase.Open(options.ConnectionString);
            // Every command may be the first on a new database.
            await SchoolDatabase.MigrateAsync(db);
            // Nothing is left to do for this command: the migration above has already run, as it
            // does for the commands below.
            if (command == "migrate")
            {
                output.WriteLine("The database is up to date.");
                return 0;
            }

            var admin = new SchoolAdmin(db, options);
            switch (command)
            {
                case "add-school":
                    await admin.AddSchoolAsync(Word(words, 0, "SCHOOL"));
                    output.WriteLine($"Added the school \"{words[0]}\".");
                    break;
                case "add-class":
                    // Without --teacher the last argument is null.
                    await admin.AddClassAsync(Word(words, 0, "SCHOOL"), Word(words, 1, "CLASS"), named.GetValueOrDefault("teacher"));
                    output.WriteLine($"Added the class \"{words[1]}\".");
                    break;
                case "add-pupil":
                    // The options are read before SCHOOL and CLASS, so a missing --id is reported
                    // ahead of a missing school. A missing --number gives null, while one that is
                    // not a whole number is an error.
                    var entry = new PupilEntry(
                        Named(named, "id"),
                        Named(named, "name"),
                        Number(Named(named, "grade"), "--grade"),
                        named.TryGetValue("number", out var n) ? Number(n, "--number") : null,
                        named.GetValueOrDefault("password"));
                    // A single pupil goes through the same call as an imported list, as a list of
                    // one.
                    Print(output, await admin.AddPupilsAsync(Word(words, 0, "SCHOOL"), Word(words, 1, "CLASS"), [entry]), 1);
                    break;
                case "import-pupils":
                    // The file is read and checked in full before SchoolAdmin is called, so a bad
                    // row stops the import before any pupil reaches it.
                    var list = PupilList.Read(Word(words, 2, "FILE"));
                    Print(output, await admin.AddPupilsAsync(Word(words, 0, "SCHOOL"), Word(words, 1, "CLASS"), list), list.Count);
                    break;
                case "reset-password":
                    var given = named.GetValueOrDefault("password");
                    var password = await admin.ResetPasswordAsync(Word(words, 0, "ID"), given);
                    // A password the caller typed is not echoed; one that was made has to be
                    // printed, since this is where the admin learns it.
                    output.WriteLine(given is null ? $"The new password of {words[0]}: {password}" : $"The password of {words[0]} is set.");
                    break;
                case "add-teacher":
                    var teacherPassword = named.GetValueOrDefault("password");
                    var teacherId = Named(named, "id");
                    var madeTeacher = await admin.AddTeacherAsync(Word(words, 0, "SCHOOL"), teacherId, Named(named, "name"), flags.Contains("admin"), teacherPassword);
                    output.WriteLine($"Added the teacher {teacherId}{(flags.Contains("admin") ? ", a school admin" : "")}.");
                    if (teacherPassword is null)
                    {
                        output.WriteLine($"The password of {teacherId} (shown only now): {madeTeacher}");
                    }

                    break;
                case "reset-teacher-password":
                    var newTeacherPassword = named.GetValueOrDefault("password");
                    var teacherSet = await admin.ResetTeacherPasswordAsync(Word(words, 0, "ID"), newTeacherPassword);
                    output.WriteLine(newTeacherPassword is null ? $"The new password of {words[0]} (shown only now): {teacherSet}" : $"The password of {words[0]} is set.");
                    break;
                case "rename-pupil":
                    await admin.RenamePupilAsync(Word(words, 0, "ID"), Word(words, 1, "NAME"));
                    output.WriteLine($"{words[0]} is now called \"{words[1]}\".");
                    break;
                case "move-pupil":
                    // A null number keeps the roll number the pupil already has.
                    await admin.MovePupilAsync(Word(words, 0, "ID"), Word(words, 1, "SCHOOL"), Word(words, 2, "CLASS"),
                        named.TryGetValue("number", out var moveNumber) ? Number(moveNumber, "--number") : null);
                    output.WriteLine($"{words[0]} is now in the class \"{words[2]}\" of \"{words[1]}\".");
                    break;
                case "remove-pupil":
                    // Returns directly because this command has an exit code of its own: 1 when
                    // the question is not answered with yes.
                    return await RemovePupilAsync(admin, Word(words, 0, "ID"), flags.Contains("yes"), input, output);
                case "closed-hours":
                    // Clearing needs exactly two words, as in "closed-hours Hill none", and sends
                    // null for both times. "closed-hours Hill 22:00" also has two words but fails
                    // with "UNTIL is missing".
                    var none = words.Count == 2 && words[1] == "none";
                    await admin.SetClosedHoursAsync(Word(words, 0, "SCHOOL"), none ? null : Word(words, 1, "FROM"), none ? null : Word(words, 2, "UNTIL"));
                    output.WriteLine(none ? "The school has no closed hours." : $"Closed from {words[1]} until {words[2]} every day.");
                    break;
                case "progress":
                    // Words left out become null: "progress" passes null for both, "progress Hill"
                    // passes null for the class.
                    PrintProgress(output, await admin.ProgressAsync(words.ElementAtOrDefault(0), words.ElementAtOrDefault(1)));
                    break;
                default:
                    errors.WriteLine($"Unknown command \"{command}\".");
                    errors.WriteLine(Usage);
                    return 2;
            }

            return 0;
        }
        catch (AdminException e)
        {
            // AdminException derives straight from Exception, so the filter below would not match
            // it; it needs this clause of its own.
            errors.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DbException or CryptographicException or IOException)
        {
            // Settings the server cannot use (listening, certificate, guest account, connection
            // string), a port taken or a database out of reach: the message says which.
            errors.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The most plain words each command takes; options and their values do not count. Too few
    /// words are caught later by Word. "rename-pupil p1 Ann Lee" has three words against a limit of
    /// 2, so it is refused instead of renaming the pupil to "Ann"; the name must be quoted. A
    /// command without an entry skips this check, so add one with each new command.
    /// </summary>
    private static readonly Dictionary<string, int> MostWords = new()
    {
        ["serve"] = 0, ["migrate"] = 0, ["add-school"] = 1, ["add-class"] = 2, ["add-pupil"] = 2, ["import-pupils"] = 3,
        ["reset-password"] = 1, ["rename-pupil"] = 2, ["move-pupil"] = 3, ["remove-pupil"] = 1, ["closed-hours"] = 3, ["progress"] = 2, ["add-teacher"] = 1, ["reset-teacher-password"] = 1,
    };

    // Switches that stand alone, without a value.
    private static readonly HashSet<string> Flags = new(StringComparer.OrdinalIgnoreCase) { "admin", "yes" };

    // Says what goes and what stays, and asks unless --yes was given: a removal is not undone by a command.
    private static async Task<int> RemovePupilAsync(SchoolAdmin admin, string loginId, bool confirmed, TextReader input, TextWriter output)
    {
        // Changes nothing, and throws for an unknown or already removed pupil, so the question is
        // not asked about a pupil who cannot be removed.
        var what = await admin.DescribeRemovalAsync(loginId);
        // The class name is empty when the pupil's class was not found; the place is then left out
        // of the sentence.
        var place = what.Class.Length > 0 ? $" of the class \"{what.Class}\" of \"{what.School}\"" : "";
        output.WriteLine($"Removing {what.LoginId} ({what.Name}){place}:");
        output.WriteLine($"  goes: the pupil leaves the class lists and progress, can no longer sign in, and {what.OpenLogins} open login(s) end;");
        output.WriteLine($"  stays: {what.Attempts} attempt(s), {what.WordResults} word result(s), the stars and the play time, for the school's reports.");
        if (!confirmed)
        {
            output.Write("Remove? Type yes to go on: ");
            // The whole word is needed, though case and surrounding spaces do not matter: " YES "
            // goes on, "y" does not. End of input gives null, which counts as no.
            if (!string.Equals((await input.ReadLineAsync())?.Trim(), "yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Nothing was changed.");
                return 1;
            }
        }

        // Looks the pupil up again by id and throws if they were removed while the question stood
        // open. The description it returns is ignored because the counts are already printed.
        await admin.RemovePupilAsync(loginId);
        output.WriteLine($"Removed {what.LoginId}.");
        return 0;
    }

    /// <summary>
    /// The order matters: listening and services are set before Build, routes are mapped on the
    /// built app, and the database is prepared before RunAsync starts taking requests. RunAsync
    /// completes when the server shuts down, and the command then returns 0.
    /// </summary>
    private static async Task ServeAsync(IReadOnlyList<string> settings)
    {
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever directory the command is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [.. settings], ContentRootPath = AppContext.BaseDirectory });
        // Get returns null when the section has no settings at all; the defaults of
        // SchoolServerOptions then apply.
        var options = builder.Configuration.GetSection(SchoolServerOptions.Section).Get<SchoolServerOptions>() ?? new SchoolServerOptions();
        builder.WebHost.ListenAsConfigured(options);
        builder.Services.AddSchoolServer(options);
        var app = builder.Build();
        app.MapSchoolServer();
        await SchoolServerApp.PrepareDatabaseAsync(app.Services);
        await app.RunAsync();
    }

    /// <summary>
    /// Builds the settings for the commands that do not start the web host. Later sources win: with
    /// Port 5000 in appsettings.json, School__Port=5001 in the environment and --School:Port=5002
    /// on the command line, the result is 5002. The file may be absent.
    /// </summary>
    private static SchoolServerOptions Options(IReadOnlyList<string> settings)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine([.. settings])
            .Build();
        return configuration.GetSection(SchoolServerOptions.Section).Get<SchoolServerOptions>() ?? new SchoolServerOptions();
    }

    // Arguments, "--name value" pairs, lone switches and "--Section:Key=value" settings for the configuration.
    private static (List<string> Words, Dictionary<string, string> Named, HashSet<string> Flags, List<string> Settings) Split(string[] args)
    {
        var words = new List<string>();
        var named = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var flags = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Tested first, because a setting carries its value in the same argument. Treated as a
            // named option, "--School:Port=5000" would swallow the argument after it. For the same
            // reason the "=" form is required: in "--School:Port 5000" the 5000 would count as a
            // word.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':'))
            {
                settings.Add(arg);
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal) && Flags.Contains(arg[2..]))
            {
                flags.Add(arg[2..]);
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length)
                {
                    throw new AdminException($"{arg} needs a value.");
                }

                // Takes the next argument whatever it looks like and steps over it, so a password
                // that starts with "--" or holds a colon is kept whole. When an option is
                // repeated, the last value wins.
                named[arg[2..]] = args[++i];
            }
            else
            {
                words.Add(arg);
            }
        }

        return (words, named, flags, settings);
    }

    /// <summary>
    /// The index counts from 0 over the plain words after the command, and the name is the one
    /// Usage shows, so the message can be matched to the help text.
    /// </summary>
    private static string Word(List<string> words, int index, string name) =>
        index < words.Count ? words[index] : throw new AdminException($"{name} is missing.\n{Usage}");

    private static string Named(Dictionary<string, string> named, string name) =>
        named.TryGetValue(name, out var value) ? value : throw new AdminException($"--{name} is missing.");

    /// <summary>
    /// NumberStyles.None takes digits alone: "+3", " 3" and "1,000" are refused, and so is a number
    /// too large for an int. The range of a grade is not tested here.
    /// </summary>
    private static int Number(string text, string what) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : throw new AdminException($"{what} \"{text}\" is not a whole number.");

    /// <summary>
    /// The count is passed separately because the list holds just the pupils whose password was
    /// made. Importing 30 pupils of whom 28 came with passwords prints "Added 30" and two password
    /// lines.
    /// </summary>
    private static void Print(TextWriter output, IReadOnlyList<NewPassword> made, int added)
    {
        output.WriteLine($"Added {added} pupil(s).");
        if (made.Count > 0)
        {
            output.WriteLine("Made passwords (shown only now):");
            foreach (var p in made)
            {
                output.WriteLine($"  {p.LoginId}\t{p.Name}\t{p.Password}");
            }
        }
    }

    /// <summary>
    /// The values are joined by tabs in the order of the heading, so a new column has to be added
    /// at the same place in both.
    /// </summary>
    private static void PrintProgress(TextWriter output, IReadOnlyList<ProgressRow> rows)
    {
        output.WriteLine("school\tclass\tnumber\tid\tname\tgrade\tcleared\tlast\tstars\tminutes\tattempts\tlast played");
        foreach (var r in rows)
        {
            // Stored in UTC but shown as a day in this machine's time zone: play at 20:00 UTC
            // shows as the next day in UTC+9. A pupil who has not played gets an empty field.
            var lastPlayed = r.LastPlayedUtc is { } at ? TimeZoneInfo.ConvertTimeFromUtc(at, TimeZoneInfo.Local).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
            // TotalMinutes counts whole hours too, and the cast drops the rest: 1 h 30 min 50 s
            // prints as 90.
            output.WriteLine(string.Join('\t', r.School, r.Class, r.Number?.ToString(CultureInfo.InvariantCulture) ?? "", r.LoginId, r.Name,
                r.Grade.ToString(CultureInfo.InvariantCulture), r.LevelsCleared.ToString(CultureInfo.InvariantCulture), r.LastStage,
                r.Stars.ToString(CultureInfo.InvariantCulture), ((int)r.PlayTime.TotalMinutes).ToString(CultureInfo.InvariantCulture),
                r.Attempts.ToString(CultureInfo.InvariantCulture), lastPlayed));
        }
    }
}
