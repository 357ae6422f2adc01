/*
 * Adds two summary tables to the SQLite schema and fills them from reports already stored. Up
 * creates both tables first, because the SQL at its end inserts into them, and that SQL groups
 * StageReports and WordResults by the same columns that form the new primary keys, so no group can
 * collide with another. Down drops the two tables and leaves the source reports alone, so applying
 * Up again recounts whatever reports are then stored.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Wordvale.SchoolServer.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class LevelAndWordTallies : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "LevelTallies",
                columns: table => new
                {
                    PupilId = table.Column<int>(type: "INTEGER", nullable: false),
                    Grade = table.Column<int>(type: "INTEGER", nullable: false),
                    Stage = table.Column<int>(type: "INTEGER", nullable: false),
                    Level = table.Column<int>(type: "INTEGER", nullable: false),
                    Attempts = table.Column<int>(type: "INTEGER", nullable: false),
                    Clears = table.Column<int>(type: "INTEGER", nullable: false),
                    BestStars = table.Column<int>(type: "INTEGER", nullable: false),
                    LastReportedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // One row per pupil and level, matching the backfill's GROUP BY. Three reports
                    // for one level with results 1, 0 and null and stars 2, 0 and 0 become
                    // Attempts 3, Clears 1, BestStars 2: the null fails the "= 1" test and falls
                    // to the ELSE branch.
                    table.PrimaryKey("PK_LevelTallies", x => new { x.PupilId, x.Grade, x.Stage, x.Level });
                    table.ForeignKey(
                        name: "FK_LevelTallies_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "WordTallies",
                columns: table => new
                {
                    PupilId = table.Column<int>(type: "INTEGER", nullable: false),
                    Word = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Seen = table.Column<int>(type: "INTEGER", nullable: false),
                    Missed = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // Grade, stage and level are not in the key, so a word met in several levels
                    // adds up in one row: four results with Found true in three give Seen 4,
                    // Missed 1. SQLite compares text by case here, so two spellings would be two
                    // rows.
                    table.PrimaryKey("PK_WordTallies", x => new { x.PupilId, x.Word });
                    table.ForeignKey(
                        name: "FK_WordTallies_Pupils_PupilId",
                        column: x => x.PupilId,
                        principalTable: "Pupils",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The reports stored before the tallies existed are counted once, here.
            migrationBuilder.Sql("""
                INSERT INTO "LevelTallies" ("PupilId", "Grade", "Stage", "Level", "Attempts", "Clears", "BestStars", "LastReportedAt")
                SELECT "PupilId", "Grade", "Stage", "Level", COUNT(*), SUM(CASE WHEN "Result" = 1 THEN 1 ELSE 0 END), MAX("Stars"), MAX("ReportedAt")
                FROM "StageReports" GROUP BY "PupilId", "Grade", "Stage", "Level";
                INSERT INTO "WordTallies" ("PupilId", "Word", "Seen", "Missed")
                SELECT "PupilId", "Word", COUNT(*), SUM(CASE WHEN "Found" THEN 0 ELSE 1 END)
                FROM "WordResults" GROUP BY "PupilId", "Word";
                """);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Neither table refers to the other, so they can be dropped in either order.
            migrationBuilder.DropTable(
                name: "LevelTallies");

            migrationBuilder.DropTable(
                name: "WordTallies");
        }
    }
}
