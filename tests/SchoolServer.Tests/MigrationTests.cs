/*
 * Builds a database at its first migration, fills it with rows in the old layout, runs the
 * remaining migrations and reads the result through the current model. The checks cover how
 * teacher names kept as text on classes turn into teacher rows. The abstract class holds the test,
 * and its two subclasses run it on SQLite and PostgreSQL.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Tests;

/// <summary>A database made before teachers had accounts, brought up to date, on both providers.</summary>
public abstract class MigrationTests
{
    private protected abstract Task<TestDatabase> NewDatabaseAsync();

    [SkippableFact]
    public async Task Each_teacher_named_by_classes_becomes_one_account_of_the_school_that_holds_those_classes()
    {
        await using var database = await NewDatabaseAsync();
        await using (var db = SchoolDatabase.Open(database.ConnectionString))
        {
            var migrator = db.GetService<IMigrator>();
            await migrator.MigrateAsync(db.Database.GetMigrations().First());
            // Plain SQL is needed because the current model no longer fits this schema. The class
            // rows count on the schools getting ids 1 and 2 in the order inserted.
            await db.Database.ExecuteSqlRawAsync("""
                INSERT INTO "Schools" ("Name") VALUES ('Hanbit'), ('Saebom');
                INSERT INTO "Classes" ("SchoolId", "Name", "Teacher") VALUES
                    (1, '3-1', 'Kim'), (1, '3-2', 'Kim'), (1, '4-1', 'Lee'), (1, '5-1', ''), (2, '3-1', 'Kim');
                """);
            await SchoolDatabase.MigrateAsync(db);
        }

        // A new context reads what was stored, not anything tracked during the migration.
        await using var after = SchoolDatabase.Open(database.ConnectionString);
        var teachers = await after.Teachers.OrderBy(t => t.Id).Select(t => new { t.SchoolId, t.Name, t.LoginId, t.PasswordHash, t.IsAdmin }).ToListAsync();
        // Five classes give three accounts: Kim's two classes in school 1 share one, Kim in school
        // 2 is a separate teacher, and class 5-1 with no name adds none.
        Assert.Equal(["1 Kim", "1 Lee", "2 Kim"], teachers.Select(t => $"{t.SchoolId} {t.Name}").Order());
        Assert.All(teachers, t => Assert.Equal("", t.PasswordHash));
        Assert.All(teachers, t => Assert.False(t.IsAdmin));
        // The two Kims must also get different login ids.
        Assert.Equal(3, teachers.Select(t => t.LoginId).Distinct().Count());

        var classes = await after.Classes.OrderBy(c => c.Id).Select(c => new { c.Name, c.SchoolId, Teacher = c.Teacher == null ? null : c.Teacher.Name, TeacherSchool = c.Teacher == null ? 0 : c.Teacher.SchoolId }).ToListAsync();
        // Ordered by id, the classes come back as inserted, with null for 5-1.
        Assert.Equal(["Kim", "Kim", "Lee", null, "Kim"], classes.Select(c => c.Teacher));
        Assert.All(classes.Where(c => c.Teacher is not null), c => Assert.Equal(c.SchoolId, c.TeacherSchool));
        // Compares ids, not names, so two accounts both called Kim in school 1 would fail here.
        Assert.Equal(1, await after.Classes.Where(c => c.SchoolId == 1 && c.Teacher!.Name == "Kim").Select(c => c.TeacherId).Distinct().CountAsync());
    }
}

public sealed class SqliteMigrationTests : MigrationTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => Task.FromResult(TestDatabase.Sqlite());
}

public sealed class PostgresMigrationTests : MigrationTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => TestDatabase.PostgresAsync();
}
