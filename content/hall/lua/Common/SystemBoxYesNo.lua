-- The yes/no box of the loading manager.
SystemBoxYesNo = {}

function SystemBoxYesNo.Show(text, onYes, onNo)
    LoadingManager.Instance:ShowSystemBoxYesNo(text, onYes, onNo)
end
