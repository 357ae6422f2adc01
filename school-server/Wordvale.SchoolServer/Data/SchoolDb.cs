/*
 * Maps the school's entities to tables and sets the keys, indexes, text lengths and delete rules
 * that both providers share. EF Core runs OnModelCreating when a context type is first used and
 * caches the result, so nothing in it may depend on a single request or instance. Much of the data
 * hangs on a pupil and goes with that row by cascade, while links to a class or a teacher block
 * the delete instead. A change to the model needs a new migration for SQLite and another for
 * PostgreSQL.
 */
using Microsoft.EntityFrameworkCore;

namespace Wordvale.SchoolServer.Data;

/// <summary>
/// The school server's database. One model for both providers; each provider has its own
/// subclass only so that each keeps its own migrations.
/// </summary>
public abstract class SchoolDb(DbContextOptions options) : DbContext(options)
{
    /// <summary>
    /// Shared by pupils and teachers. EF Core does not check lengths before saving: PostgreSQL
    /// rejects a longer value, SQLite stores it, so callers have to check.
    /// </summary>
    public const int LoginIdMaxLength = 64;
    public const int NameMaxLength = 100;

    public DbSet<School> Schools => Set<School>();

    public DbSet<SchoolClass> Classes => Set<SchoolClass>();

    public DbSet<Pupil> Pupils => Set<Pupil>();

    public DbSet<LoginToken> LoginTokens => Set<LoginToken>();

    public DbSet<PlaySession> PlaySessions => Set<PlaySession>();

    public DbSet<StageReport> StageReports => Set<StageReport>();

    public DbSet<WordResult> WordResults => Set<WordResult>();

    public DbSet<Teacher> Teachers => Set<Teacher>();

    public DbSet<StarDocument> StarDocuments => Set<StarDocument>();

    public DbSet<RateCounter> RateCounters => Set<RateCounter>();

    public DbSet<LevelTally> LevelTallies => Set<LevelTally>();

    public DbSet<WordTally> WordTallies => Set<WordTally>();

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        modelBuilder.Entity<School>(e =>
        {
            e.Property(s => s.Name).HasMaxLength(NameMaxLength);
            e.HasIndex(s => s.Name).IsUnique();
            // Five characters hold a time such as "22:30".
            e.Property(s => s.ClosedFrom).HasMaxLength(5);
            e.Property(s => s.ClosedUntil).HasMaxLength(5);
        });

        modelBuilder.Entity<SchoolClass>(e =>
        {
            e.Property(c => c.Name).HasMaxLength(NameMaxLength);
            // Unique within one school: two schools may both have a class "3A".
            e.HasIndex(c => new { c.SchoolId, c.Name }).IsUnique();
            e.HasOne(c => c.School).WithMany(s => s.Classes).HasForeignKey(c => c.SchoolId).OnDelete(DeleteBehavior.Cascade);
            // A teacher who still holds classes cannot go: the classes would lose their owner unseen.
            e.HasOne(c => c.Teacher).WithMany(t => t.Classes).HasForeignKey(c => c.TeacherId).OnDelete(DeleteBehavior.Restrict);
        });

        modelBuilder.Entity<Teacher>(e =>
        {
            e.Property(t => t.LoginId).HasMaxLength(LoginIdMaxLength);
            // Compares the stored text, so it relies on ids being saved in lower case. Pupils have
            // an index of their own, so a teacher and a pupil can hold the same id.
            e.HasIndex(t => t.LoginId).IsUnique();
            e.Property(t => t.Name).HasMaxLength(NameMaxLength);
            e.Property(t => t.PasswordHash).HasMaxLength(200);
            e.HasIndex(t => t.SchoolId);
            e.HasOne(t => t.School).WithMany().HasForeignKey(t => t.SchoolId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<Pupil>(e =>
        {
            e.Property(p => p.LoginId).HasMaxLength(LoginIdMaxLength);
            e.HasIndex(p => p.LoginId).IsUnique();
            e.Property(p => p.Name).HasMaxLength(NameMaxLength);
            e.Property(p => p.PasswordHash).HasMaxLength(200);
            // The database refuses to delete a class while a pupil row points at it, even one with
            // RemovedAt set. This also stops the cascade from a school that has such a class.
            e.HasOne(p => p.Class).WithMany(c => c.Pupils).HasForeignKey(p => p.ClassId).OnDelete(DeleteBehavior.Restrict);
        });

        modelBuilder.Entity<LoginToken>(e =>
        {
            e.Property(t => t.TokenHash).HasMaxLength(64);
            e.HasIndex(t => t.TokenHash).IsUnique();
            e.HasIndex(t => new { t.PupilId, t.ExpiresAt });
            e.HasOne(t => t.Pupil).WithMany().HasForeignKey(t => t.PupilId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<PlaySession>(e =>
        {
            // One session per login. LoginTokenId has no foreign key, so deleting a token leaves
            // its play time in place.
            e.HasIndex(s => s.LoginTokenId).IsUnique();
            e.HasIndex(s => s.PupilId);
            e.HasOne<Pupil>().WithMany().HasForeignKey(s => s.PupilId).OnDelete(DeleteBehavior.Cascade);
        });

        // Both databases treat nulls in a unique index as distinct, so a pupil can have many
        // reports without an AttemptId.
        modelBuilder.Entity<StageReport>(e =>
        {
            // The user-information reply asks for a pupil's latest report; the progress list counts them.
            e.HasIndex(r => new { r.PupilId, r.Id });
            // Unique, so a report sent again after a lost reply is stored once; older games send no id.
            e.HasIndex(r => new { r.PupilId, r.AttemptId }).IsUnique();
            e.Property(r => r.AttemptId).HasMaxLength(Protocol.AttemptIds.MaxLength);
            // Computed from Result and not a column, so a database query has to compare Result
            // itself.
            e.Ignore(r => r.IsClear);
            e.HasOne<Pupil>().WithMany().HasForeignKey(r => r.PupilId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<WordResult>(e =>
        {
            // A pupil's words, oldest first (missed and mastered words, review); a class's most-missed words.
            e.HasIndex(w => new { w.PupilId, w.Word, w.Id });
            // Not unique, since the words of one attempt share its id.
            e.HasIndex(w => new { w.PupilId, w.AttemptId });
            e.HasIndex(w => w.StageReportId);
            e.Property(w => w.Word).HasMaxLength(Protocol.ReportLimits.MaxWordLength);
            e.Property(w => w.AttemptId).HasMaxLength(Protocol.AttemptIds.MaxLength);
            e.HasOne<Pupil>().WithMany().HasForeignKey(w => w.PupilId).OnDelete(DeleteBehavior.Cascade);
            // StageReportId may be null, so words can be stored without a stage report; once
            // linked, they are deleted with it.
            e.HasOne<StageReport>().WithMany().HasForeignKey(w => w.StageReportId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<StarDocument>(e =>
        {
            e.HasKey(d => d.PupilId);
            // An update must match the Version that was read. If two writers both read 4 and the
            // first saves 5, the second matches no row and gets a DbUpdateConcurrencyException. EF
            // Core does not raise the number; the writing code must.
            e.Property(d => d.Version).IsConcurrencyToken();
            e.HasOne<Pupil>().WithMany().HasForeignKey(d => d.PupilId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<LevelTally>(e =>
        {
            e.HasKey(t => new { t.PupilId, t.Grade, t.Stage, t.Level });
            e.HasOne<Pupil>().WithMany().HasForeignKey(t => t.PupilId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<WordTally>(e =>
        {
            e.HasKey(t => new { t.PupilId, t.Word });
            // The same limit as WordResult.Word, so a word that fits there fits its tally.
            e.Property(t => t.Word).HasMaxLength(Protocol.ReportLimits.MaxWordLength);
            e.HasOne<Pupil>().WithMany().HasForeignKey(t => t.PupilId).OnDelete(DeleteBehavior.Cascade);
        });

        modelBuilder.Entity<RateCounter>(e =>
        {
            // Window is not part of the key, so a new time window has to reuse the key's row; a
            // second insert would fail.
            e.HasKey(c => c.Key);
            e.Property(c => c.Key).HasMaxLength(200);
        });
    }
}
