-- Seed of the first demo game.
local Game = {}

function Game.Start()
    print("game 1 seed")
end

return Game
