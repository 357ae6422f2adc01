/*
 * Turns the teacher's name written on each class into teacher accounts in SQLite, and adds room
 * for details of attempts and for results per word. Up first adds the columns and tables, then
 * copies the names into Teachers and links the classes, and drops the old text column last. Down
 * restores the names from the accounts before it removes them. Order matters in both directions,
 * since each copy reads what a later step drops.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Wordvale.SchoolServer.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class AttemptsWordsTeachers : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Nullable because reports already stored have no attempt id; the unique index further
            // down relies on those staying null.
            migrationBuilder.AddColumn<string>(
                name: "AttemptId",
                table: "StageReports",
                type: "TEXT",
                maxLength: 32,
                nullable: true);

            // Null marks a report stored without this detail, which a default of 0 would make look
            // like a measured value. Result and Score follow the same rule.
            migrationBuilder.AddColumn<int>(
                name: "PlaySeconds",
                table: "StageReports",
                type: "INTEGER",
                nullable: true);

            migrationBuilder.AddColumn<int>(
                name: "Result",
                table: "StageReports",
                type: "INTEGER",
                nullable: true);

            migrationBuilder.AddColumn<int>(
                name: "Score",
                table: "StageReports",
                type: "INTEGER",
                nullable: true);

            // Unlike its neighbours this column refuses null, so rows already there need the
            // default: they all get 0 stars.
            migrationBuilder.AddColumn<int>(
                name: "Stars",
                table: "StageReports",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            // Null means not removed, so every pupil already stored stays visible to
            // TeacherAccess, which looks for RemovedAt == null.
            migrationBuilder.AddColumn<DateTime>(
                name: "RemovedAt",
                table: "Pupils",
                type: "TEXT",
                nullable: true);

            // Stays null for a class whose old teacher text was empty.
            migrationBuilder.AddColumn<int>(
                name: "TeacherId",
                table: "Classes",
                type: "INTEGER",
                nullable: true);

            // SessionStamp is the number a teacher's cookie must match; changing it ends the
            // sessions already open. PasswordHash refuses null, so an account without a password
            // holds an empty text, which the sign-in page never accepts.
            migrationBuilder.CreateTable(
                name: "Teachers",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    SchoolId = table.Column<int>(type: "INTEGER", nullable: false),
                    LoginId = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    PasswordHash = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    IsAdmin = table.Column<bool>(type: "INTEGER", nullable: false),
                    SessionStamp = table.Column<int>(type: "INTEGER", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Teachers", x => x.Id);
                    table.ForeignKey(
                        name: "FK_Teachers_Schools_SchoolId",
                        column: x => x.SchoolId,
                        principalTable: "Schools",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // StageReportId and AttemptId are both nullable, so a word's result can be stored with
            // no stage report linked to it. Grade, Stage and Level are kept on the row itself and
            // can be read without a join.
            migrationBuilder.CreateTable(
                name: "WordResults",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    PupilId = table.Column<int>(type: "INTEGER", nullable: false),
                    StageReportId = table.Column<long>(type: "INTEGER", nullable: true),
                    AttemptId = table.Column<string>(type: "TEXT", maxLength: 32, nullable: true),
                    Grade = table.Column<int>(type: "INTEGER", nullable: false),
                    Stage = table.Column<int>(type: "INTEGER", nullable: false),
                    Level = table.Column<int>(type: "INTEGER", nullable: false),
                    Word = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Found = table.Column<bool>(type: "INTEGER", nullable: false),
                    Hits = table.Column<int>(type: "INTEGER", nullable: false),
                    Result = table.Column<int>(type: "INTEGER", nullable: false),
                    ReportedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_WordResults", x => x.Id);
                    table.ForeignKey(
                        name: "FK_WordResults_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // A linked row goes with its report as well as with its pupil; one whose
                    // StageReportId is null goes only with the pupil.
                    table.ForeignKey(
                        name: "FK_WordResults_StageReports_StageReportId",
                        column: x => x.StageReportId,
                        principalTable: "StageReports",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // A pupil can have one report per attempt, so storing the same attempt twice fails.
            // SQLite treats nulls as distinct in a unique index: pupil 7 may have many rows with a
            // null AttemptId, but one with a given id.
            migrationBuilder.CreateIndex(
                name: "IX_StageReports_PupilId_AttemptId",
                table: "StageReports",
                columns: new[] { "PupilId", "AttemptId" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Classes_TeacherId",
                table: "Classes",
                column: "TeacherId");

            // Unique over all schools, since sign-in looks a teacher up by login id alone. The ids
            // generated below satisfy it: each is built from a class id that belongs to one group
            // only.
            migrationBuilder.CreateIndex(
                name: "IX_Teachers_LoginId",
                table: "Teachers",
                column: "LoginId",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Teachers_SchoolId",
                table: "Teachers",
                column: "SchoolId");

            // Not unique, unlike the index on StageReports: one attempt covers several words.
            migrationBuilder.CreateIndex(
                name: "IX_WordResults_PupilId_AttemptId",
                table: "WordResults",
                columns: new[] { "PupilId", "AttemptId" });

            // Keeps one pupil's results for a word together in id order, so its latest ones can be
            // read without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_WordResults_PupilId_Word_Id",
                table: "WordResults",
                columns: new[] { "PupilId", "Word", "Id" });

            migrationBuilder.CreateIndex(
                name: "IX_WordResults_StageReportId",
                table: "WordResults",
                column: "StageReportId");

            // A teacher who still has classes cannot be deleted; the classes must be handed over
            // or have TeacherId cleared first. SQLite cannot add a foreign key to an existing
            // table, so EF Core does it by rebuilding Classes.
            migrationBuilder.AddForeignKey(
                name: "FK_Classes_Teachers_TeacherId",
                table: "Classes",
                column: "TeacherId",
                principalTable: "Teachers",
                principalColumn: "Id",
                onDelete: ReferentialAction.Restrict);

            // Each teacher a class named becomes an account of its school, without a password until
            // reset-teacher-password gives one, and the class becomes theirs.
            migrationBuilder.Sql("""
                INSERT INTO "Teachers" ("SchoolId", "LoginId", "Name", "PasswordHash", "IsAdmin", "SessionStamp", "CreatedAt")
                SELECT "SchoolId", 'teacher' || MIN("Id"), "Teacher", '', 0, 0, CURRENT_TIMESTAMP
                FROM "Classes" WHERE "Teacher" <> '' GROUP BY "SchoolId", "Teacher";
                """);
            // The insert above made one account per school and name, so the subquery finds a
            // single row. If classes 4 and 9 of one school name the same teacher, the account is
            // 'teacher4' and both classes get its Id. The same name in another school is a
            // separate account.
            migrationBuilder.Sql("""
                UPDATE "Classes" SET "TeacherId" =
                    (SELECT t."Id" FROM "Teachers" t WHERE t."SchoolId" = "Classes"."SchoolId" AND t."Name" = "Classes"."Teacher")
                WHERE "Teacher" <> '';
                """);

            // Must follow both statements above, which read this column.
            migrationBuilder.DropColumn(
                name: "Teacher",
                table: "Classes");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The column refuses null, so existing classes need the empty default until the update
            // below fills in names.
            migrationBuilder.AddColumn<string>(
                name: "Teacher",
                table: "Classes",
                type: "TEXT",
                maxLength: 100,
                nullable: false,
                defaultValue: "");

            // Needs Teachers and TeacherId still in place. A class without a teacher finds no row,
            // and COALESCE turns that null into the empty text the column demands.
            migrationBuilder.Sql("""
                UPDATE "Classes" SET "Teacher" = COALESCE((SELECT t."Name" FROM "Teachers" t WHERE t."Id" = "Classes"."TeacherId"), '');
                """);

            // Classes must stop referring to Teachers before that table is dropped.
            migrationBuilder.DropForeignKey(
                name: "FK_Classes_Teachers_TeacherId",
                table: "Classes");

            // Login ids, password hashes and admin rights are lost here: going up again creates
            // the accounts anew from the names, without passwords.
            migrationBuilder.DropTable(
                name: "Teachers");

            migrationBuilder.DropTable(
                name: "WordResults");

            // Goes before AttemptId is dropped, because the index is built on that column; the
            // same holds for the next index and TeacherId.
            migrationBuilder.DropIndex(
                name: "IX_StageReports_PupilId_AttemptId",
                table: "StageReports");

            migrationBuilder.DropIndex(
                name: "IX_Classes_TeacherId",
                table: "Classes");

            migrationBuilder.DropColumn(
                name: "AttemptId",
                table: "StageReports");

            migrationBuilder.DropColumn(
                name: "PlaySeconds",
                table: "StageReports");

            migrationBuilder.DropColumn(
                name: "Result",
                table: "StageReports");

            migrationBuilder.DropColumn(
                name: "Score",
                table: "StageReports");

            migrationBuilder.DropColumn(
                name: "Stars",
                table: "StageReports");

            migrationBuilder.DropColumn(
                name: "RemovedAt",
                table: "Pupils");

            // Safe for the names only because the update above has already copied them back as
            // text.
            migrationBuilder.DropColumn(
                name: "TeacherId",
                table: "Classes");

        }
    }
}
