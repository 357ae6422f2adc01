global using Wordvale.Engine;
