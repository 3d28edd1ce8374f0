-- The game's own sound around voice messages: the voice button lowers it while a message records or plays.
-- The demo games play no sound of their own, so only the state is kept for them to read.
AudioManager = { quiet = false }

function AudioManager.AudioQuiet(quiet)
    AudioManager.quiet = quiet
    Util.Log('AudioManager.AudioQuiet ' .. tostring(quiet))
end
