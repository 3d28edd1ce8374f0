-- Seed of the demo hall: the entry module the script host runs first.
function Main()
    print("hall content seed")
end
