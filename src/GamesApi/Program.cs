using CouchMonsters.GamesApi;

// The games API: receives the game's analytics sessions and answers its cross-promotion requests.
// Settings (appsettings.json, environment GAMESAPI__..., or --GamesApi:Key=value): see README.md.
var app = GamesApiApp.Build(args);
app.Run();
